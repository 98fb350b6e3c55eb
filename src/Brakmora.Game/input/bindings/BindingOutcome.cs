namespace Brakmora.Input;

/// <summary>How a change to a binding went.</summary>
public enum BindingOutcome
{
    /// <summary>Made (or there was nothing to change).</summary>
    Done,

    /// <summary>Not made: another action of the context has the input; swapping is the player's call.</summary>
    Conflict,

    /// <summary>Not made: it would leave an action that must stay reachable without an input.</summary>
    Refused,
}
