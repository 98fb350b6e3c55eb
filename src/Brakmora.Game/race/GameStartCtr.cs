using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>The start line: marks the track; the race begins by the countdown and the finish line.</summary>
public class GameStartCtr : Behaviour
{
}
