using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// The scenes the content delivery knows, by address. The game fills it at start-up; only what
/// is registered here resolves, so an address never reaches the file system unless it was
/// checked on the way in. Main thread only.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, SceneEntry> m_Entries = new(StringComparer.Ordinal);

    /// <summary>Every registered scene, in no particular order.</summary>
    public IEnumerable<SceneEntry> Entries => m_Entries.Values;

    /// <summary>Registers (or replaces) the scene at <paramref name="address"/>.</summary>
    /// <exception cref="ArgumentException">The address or a content file name is not allowed.</exception>
    public void Register(string address, IReadOnlyList<string> contentFiles, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(contentFiles);
        ArgumentNullException.ThrowIfNull(build);
        var problem = ContentAddress.AddressProblem(address);
        if (problem != null)
            throw new ArgumentException($"scene address \"{address}\" refused: {problem}", nameof(address));
        foreach (var file in contentFiles)
        {
            problem = ContentAddress.FileProblem(file);
            if (problem != null)
                throw new ArgumentException($"content file \"{file}\" of scene \"{address}\" refused: {problem}", nameof(contentFiles));
        }
        m_Entries[address] = new SceneEntry(address, contentFiles.ToArray(), build);
    }

    public bool TryResolve(string address, out SceneEntry entry) => m_Entries.TryGetValue(address, out entry!);
}
