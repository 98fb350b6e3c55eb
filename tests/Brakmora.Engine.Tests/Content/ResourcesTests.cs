/*
 * Checks how Resources finds text files and registered templates by path, and what it does when it
 * cannot. The constructor builds a temporary content folder and points the static
 * Resources.ContentRoot at it, and Dispose undoes both. xUnit makes a new instance for each test
 * case, so each starts from its own folder.
 */
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("brakmora-content-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string m_PreviousRoot = Resources.ContentRoot;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "Text"));
        File.WriteAllText(Path.Combine(m_Root, "Text", "Cars.json"), "[1]");
        File.WriteAllText(Path.Combine(m_Root, "secret.txt"), "outside");
        Resources.ContentRoot = Path.Combine(m_Root);
    }

    public void Dispose()
    {
        // Restored before the delete, so the static root does not name a deleted folder.
        Resources.ContentRoot = m_PreviousRoot;
        Directory.Delete(m_Root, recursive: true);
    }

    [Fact]
    public void TextAssetsLoadByPathWithoutExtensionAndAreCached()
    {
        var first = Resources.Load<TextAsset>("Text/Cars");
        Assert.NotNull(first);
        Assert.Equal("[1]", first.Text);
        Assert.Same(first, Resources.Load<TextAsset>("Text/Cars"));
        Assert.Null(Resources.Load<TextAsset>("Text/Missing"));
        var error = Assert.Throws<ContentException>(() => Resources.LoadRequired<TextAsset>("Text/Missing"));
        Assert.Contains("Text/Missing", error.Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Text/../../secret")]
    [InlineData("/etc/hostname")]
    public void PathsCannotClimbOutOfTheContentFolder(string path)
    {
        // With the root narrowed to Text, "../secret" and "Text/../../secret" both lead to secret
        // in m_Root, beside the new root.
        Resources.ContentRoot = Path.Combine(m_Root, "Text");
        Assert.Null(Resources.Load<TextAsset>(path));
    }

    [Fact]
    public void RegisteredTemplatesResolveByPath()
    {
        using var host = new HeadlessHost();
        var template = ObjectTemplate.Register("Prefabs/Test/Box", () => new SceneObject("box"));
        Assert.Same(template, Resources.Load<ObjectTemplate>("Prefabs/Test/Box"));
        Assert.Equal("box", Resources.Load<ObjectTemplate>("Prefabs/Test/Box")!.Instantiate().Name);
        // The type asked for counts as well as the path: a template is not returned as text.
        Assert.Null(Resources.Load<TextAsset>("Prefabs/Test/Box"));
    }

    [Fact]
    public void TryLoadNamesAFileThatCannotBeReadAndGoesOnWithout()
    {
        // A folder named like an asset: the path exists but cannot be read as a file.
        Directory.CreateDirectory(Path.Combine(m_Root, "Text", "Folder.json"));
        // 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue, so strict decoding
        // fails.
        File.WriteAllBytes(Path.Combine(m_Root, "Text", "Invalid.json"), [0x22, 0xC3, 0x28, 0x22]);
        var warnings = new List<string>();
        void OnLogged(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        }
        Log.MessageLogged += OnLogged;
        try
        {
            Assert.Null(Resources.TryLoad<TextAsset>("Text/Folder"));
            Assert.Null(Resources.TryLoad<TextAsset>("Text/Invalid"));
            Assert.Null(Resources.TryLoad<TextAsset>("Text/Missing"));
            Assert.Equal("[1]", Resources.TryLoad<TextAsset>("Text/Cars")!.Text);
        }
        finally
        {
            Log.MessageLogged -= OnLogged;
        }

        // Exactly two warnings, in call order: the missing asset gives null without one.
        Assert.Collection(warnings, w => Assert.Contains("Text/Folder", w), w => Assert.Contains("Text/Invalid", w));
        // Load itself still refuses it.
        Assert.Throws<ContentException>(() => Resources.Load<TextAsset>("Text/Folder"));
    }
}
