namespace Brakmora.Input;

/// <summary>
/// What came of a change to a binding, with the sentence the controls page shows. On a
/// <see cref="BindingOutcome.Conflict"/>, <see cref="OtherAction"/> and <see cref="OtherSlot"/>
/// say where the input is bound now.
/// </summary>
public readonly record struct BindingChange(BindingOutcome Outcome, string Message, int OtherAction = -1, int OtherSlot = -1);
