namespace Brakmora.Tests.Shared;

/// <summary>
/// A test of a file the process may not read (chmod 000): root reads it anyway, so run as root
/// the test is skipped, saying so.
/// </summary>
internal sealed class NotRootTheoryAttribute : TheoryAttribute
{
    public NotRootTheoryAttribute()
    {
        if (Environment.IsPrivilegedProcess)
            Skip = "runs as root, where chmod 000 does not stop a read";
    }
}
