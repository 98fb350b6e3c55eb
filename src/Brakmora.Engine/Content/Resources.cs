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
    // Largest file of each kind read, far above the shipped ones (text 22 KB, pictures 106 KB,
    // fonts 760 KB, no sound files): a file that tells a larger size is refused unread, and one
    // that tells none (as /proc files do) is read no further than one byte past the limit.
    public const int MaxTextBytes = 4 << 20;
    public const int MaxPictureBytes = 16 << 20;
    public const int MaxFontBytes = 16 << 20;
    public const int MaxSoundBytes = 64 << 20;

    private static readonly Dictionary<(string Path, Type Type), Func<object>> s_Registered = new();
    private static readonly Dictionary<Type, FileLoader> s_FileLoaders = new();
    private static readonly Dictionary<(string Path, Type Type), object> s_Cache = new();
    private static string s_ContentRoot = DefaultContentRoot();

    // Every kind of shipped file the engine reads is known from the first load on.
    static Resources()
    {
        RegisterFileLoader(new[] { ".json", ".txt", ".bytes", "" }, MaxTextBytes, (path, bytes) => new TextAsset(path, RegularFile.DecodeText(bytes)));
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
    /// with each extension in turn under <see cref="ContentRoot"/>, and the first that exists is
    /// read whole, if it is a regular file of at most <paramref name="maxBytes"/>, and handed to
    /// <paramref name="load"/> with the resource path.
    /// </summary>
    public static void RegisterFileLoader<T>(string[] extensions, int maxBytes, Func<string, byte[], T> load)
        where T : class
    {
        s_FileLoaders[typeof(T)] = new FileLoader(extensions, maxBytes, (path, bytes) => load(path, bytes));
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

    /// <summary>
    /// Like <see cref="Load{T}"/>, for what can be done without (a picture): a file that is there
    /// but cannot be read is, after a warning naming it, no resource.
    /// </summary>
    public static T? TryLoad<T>(string path)
        where T : class
    {
        try
        {
            return Load<T>(path);
        }
        catch (ContentException e)
        {
            Log.Warning($"{e.Message}; going on without it");
            return null;
        }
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
        private readonly int m_MaxBytes;
        private readonly Func<string, byte[], object> m_Load;

        public FileLoader(string[] extensions, int maxBytes, Func<string, byte[], object> load)
        {
            m_Extensions = extensions;
            m_MaxBytes = maxBytes;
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
                // Anything there counts, so a directory or a pipe in a file's place is an error, not a missing file.
                if (!Path.Exists(file))
                    continue;
                try
                {
                    return m_Load(path, RegularFile.ReadAllBytes(file, m_MaxBytes));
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
