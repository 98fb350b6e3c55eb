namespace Brakmora.AI;

public partial class PointRecordCtr
{
    /// <summary>The content of one level's path file: its driving lines in recording order.</summary>
    public sealed class Paths
    {
        public List<Path> paths = new();
    }
}
