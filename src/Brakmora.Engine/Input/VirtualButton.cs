namespace Brakmora.Engine.Input;

/// <summary>A named button that is held while any of its inputs is held.</summary>
internal sealed class VirtualButton
{
    private readonly InputBinding[] m_Bindings;

    public VirtualButton(InputBinding[] bindings) => m_Bindings = bindings;

    public bool IsHeld(InputState state)
    {
        foreach (var binding in m_Bindings)
        {
            if (Input.IsHeld(state, binding))
                return true;
        }
        return false;
    }
}
