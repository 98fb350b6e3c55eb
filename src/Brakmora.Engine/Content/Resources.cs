using System.Text;

namespace Brakmora.Engine;

/// <summary>
/// Resources by path ("Text/Cars", "Prefabs/UI/PanelResult", ...). A path resolves to what was
/// registered under it in code (templates, generated sprites and sounds) or else to a file under
/// <see cref="ContentRoot"/> read by the loader registered for the asked type. Loaded resources
/// are cached; main thread only.
/// </summary>
public static class Resources
{
    // A shipped file with invalid UTF-8 is damaged; a lenient decoder would hide that.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly Dictionary<(string Path, Type Type), Func<object>> s_Registered = new();
    private static readonly Dictionary<Type, FileLoader> s_FileLoaders = new();
    private static readonly Dictionary<(string Path, Type Type), object> s_Cache = new();
    private static string s_ContentRoot = DefaultContentRoot();

    // Every kind of shipped file the engine reads is known from the first load on.
    static Resources()
    {
        RegisterFileLoader(new[] { ".json", ".txt", ".bytes", "" },
            (path, file) => new TextAsset(path, File.ReadAllText(file, StrictUtf8)));
        Audio.AudioClipLoader.Register();
        UI.UiContent.RegisterLoaders();
    }

    /// <summary>Folder of the shipped files; by default the content/ folder beside the assembly.</summary>
    public static string ContentRoot
    {
        get => s_ContentRoot;
        set
        {
            s_ContentRoot = Path.GetFullPath(value);
            s_Cache.Clear();
        }
    }

    /// <summary>
    /// Where a content file ("Text/Maps.json") is read from instead of <see cref="ContentRoot"/>,
    /// or null to read it there: the content delivery points files it has fetched at its cache.
    /// Consulted on the main thread, for every file a load tries.
    /// </summary>
    public static Func<string, string?>? FileRedirect { get; set; }

    /// <summary>Registers a resource made in code; the factory runs once, on first load.</summary>
    public static void Register<T>(string path, Func<T> factory)
        where T : class
    {
        s_Registered[(path, typeof(T))] = factory;
        s_Cache.Remove((path, typeof(T)));
    }

    /// <summary>
    /// Registers how files become resources of type <typeparamref name="T"/>: the path is tried
    /// with each extension in turn under <see cref="ContentRoot"/>.
    /// </summary>
    public static void RegisterFileLoader<T>(string[] extensions, Func<string, string, T> load)
        where T : class
    {
        s_FileLoaders[typeof(T)] = new FileLoader(extensions, (path, file) => load(path, file));
    }

    /// <summary>The resource at <paramref name="path"/>, or null when there is none.</summary>
    /// <exception cref="ContentException">A file exists but cannot be read.</exception>
    public static T? Load<T>(string path)
        where T : class
    {
        var key = (path, typeof(T));
        if (s_Cache.TryGetValue(key, out var cached))
            return (T)cached;
        object? loaded = null;
        if (s_Registered.TryGetValue(key, out var factory))
            loaded = factory();
        else if (s_FileLoaders.TryGetValue(typeof(T), out var loader))
            loaded = loader.TryLoad(path);
        if (loaded is null)
            return null;
        s_Cache[key] = loaded;
        return (T)loaded;
    }

    /// <summary>Like <see cref="Load{T}"/>, but a missing resource is a <see cref="ContentException"/>.</summary>
    public static T LoadRequired<T>(string path)
        where T : class =>
        Load<T>(path) ?? throw new ContentException($"shipped resource \"{path}\" ({typeof(T).Name}) is missing under {ContentRoot}");

    /// <summary>Whether something is registered in code under this path for this type.</summary>
    public static bool IsRegistered<T>(string path)
        where T : class => s_Registered.ContainsKey((path, typeof(T)));

    /// <summary>Forgets cached resources so the next load reads them again.</summary>
    public static void ClearCache() => s_Cache.Clear();

    /// <summary>Forgets what was loaded from <paramref name="path"/> (of any type), so the next load reads its file again.</summary>
    public static void Forget(string path)
    {
        List<(string, Type)>? stale = null;
        foreach (var key in s_Cache.Keys)
        {
            if (key.Path == path)
                (stale ??= new()).Add(key);
        }
        if (stale == null)
            return;
        foreach (var key in stale)
            s_Cache.Remove(key);
    }

    private static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "content");

    private sealed class FileLoader
    {
        private readonly string[] m_Extensions;
        private readonly Func<string, string, object> m_Load;

        public FileLoader(string[] extensions, Func<string, string, object> load)
        {
            m_Extensions = extensions;
            m_Load = load;
        }

        public object? TryLoad(string path)
        {
            // Resource paths are relative and never climb out of the content folder.
            if (Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
                return null;
            foreach (var extension in m_Extensions)
            {
                var file = FileRedirect?.Invoke(path + extension) ?? Path.Combine(ContentRoot, path + extension);
                if (!File.Exists(file))
                    continue;
                try
                {
                    return m_Load(path, file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
                {
                    throw new ContentException($"shipped resource \"{path}\" could not be read from {file}: {e.Message}", e);
                }
            }
            return null;
        }
    }
}
