namespace Brakmora.Engine;

/// <summary>The frame an axis or offset is given in.</summary>
public enum Space
{
    World,
    Self,
}
