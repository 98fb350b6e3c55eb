namespace KartGame.KartSystems;

/// <summary>Whether a kart takes input.</summary>
public interface IControllable
{
    void EnableControl();

    void DisableControl();

    bool IsControlled();
}
