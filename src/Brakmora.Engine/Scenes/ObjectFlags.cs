namespace Brakmora.Engine;

[Flags]
public enum ObjectFlags
{
    None = 0,

    /// <summary>Kept out of saving and out of unloading: scene loads never destroy it.</summary>
    DontSave = 1,
}
