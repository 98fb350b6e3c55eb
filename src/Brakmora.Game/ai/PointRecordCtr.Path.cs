namespace Brakmora.AI;

public partial class PointRecordCtr
{
    /// <summary>One recorded driving line: its waypoints in driving order, world positions.</summary>
    public sealed class Path
    {
        public List<Vec3f> points = new();
    }
}
