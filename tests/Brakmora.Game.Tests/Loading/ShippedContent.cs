using Brakmora.Engine;

namespace Brakmora.Game.Tests.Loading;

/// <summary>
/// A content folder for one test: the game's own Text/ resources, any of them replaced by the
/// given text. Resources are served from it until dispose, which restores the previous folder.
/// </summary>
internal sealed class ShippedContent : IDisposable
{
    private readonly string m_Previous;

    public ShippedContent(string? cars = null, string? maps = null, string? version = null)
    {
        m_Previous = Resources.ContentRoot;
        Root = Path.Combine(Path.GetTempPath(), "brakmora-tests", "content-" + Guid.NewGuid().ToString("N"));
        var text = Path.Combine(Root, "Text");
        Directory.CreateDirectory(text);
        foreach (var shipped in Directory.GetFiles(Path.Combine(m_Previous, "Text")))
            File.Copy(shipped, Path.Combine(text, Path.GetFileName(shipped)));
        Replace(text, "Cars", cars);
        Replace(text, "Maps", maps);
        Replace(text, "Version", version);
        Resources.ContentRoot = Root;
    }

    public string Root { get; }

    /// <summary>The text of a shipped resource as the game reads it ("Text/Cars").</summary>
    public static string Text(string resource) => Resources.LoadRequired<TextAsset>(resource).Text;

    public void Dispose()
    {
        Resources.ContentRoot = m_Previous;
        Directory.Delete(Root, recursive: true);
    }

    private static void Replace(string folder, string name, string? text)
    {
        if (text != null)
            File.WriteAllText(Path.Combine(folder, name + ".json"), text);
    }
}

/// <summary>The error lines logged while it is in use; a failing creation step only shows up here.</summary>
internal sealed class LoggedErrors : IDisposable
{
    private readonly List<string> m_Errors = new();

    public LoggedErrors() => Log.MessageLogged += OnMessageLogged;

    public IReadOnlyList<string> Lines => m_Errors;

    public void Dispose() => Log.MessageLogged -= OnMessageLogged;

    private void OnMessageLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            m_Errors.Add(message);
    }
}
