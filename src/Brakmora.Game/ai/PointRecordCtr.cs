using System.Text;
using System.Text.Json;
using Brakmora.Engine;
using Key = Brakmora.Engine.Input.Key;
using Keys = Brakmora.Engine.Input.Input;

namespace Brakmora.AI;

/// <summary>
/// Development tool that records a driving line: on an object driven through the level it drops a
/// waypoint every ten metres of travel and, while Q is held, saves the line into the level's path
/// file after each new waypoint. The first save appends the line as a new one; later saves by the
/// same recorder replace it. A developer may lower <see cref="_Index"/> to overwrite an older line.
/// </summary>
public partial class PointRecordCtr : Behaviour
{
    /// <summary>Distance in metres past which the next waypoint is dropped.</summary>
    public const float Spacing = 10f;

    public static string FilePath = "Assets/Txt/points/Point";

    /// <summary>When set, the next step adds a waypoint whatever the distance, then clears it.</summary>
    public bool _KeyPoint;

    /// <summary>The path file this recorder writes, set at start.</summary>
    public string _Path = "";

    /// <summary>One more than the highest line index this recorder may write.</summary>
    public int _MaxLegth;

    /// <summary>Index of the line this recorder writes.</summary>
    public int _Index;

    /// <summary>The line being recorded.</summary>
    public Path _Points = new();

    /// <summary>Folder the path file's name is taken relative to; empty for the working directory.</summary>
    public string outputFolder = "";

    // Invalid UTF-8 is damage; a lenient decoder would quietly turn it into other text.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private Paths _Paths = new();
    private int length;

    protected override void Start()
    {
        _Points = new Path();
        _Path = System.IO.Path.Combine(outputFolder, FilePath + SceneManager.ActiveScene.Name + ".txt");
        _Paths = new Paths();
        if (RegularFile.EntryExists(_Path))
        {
            var existing = ReadExisting(_Path);
            if (existing != null)
            {
                _Paths = existing;
                _Index = existing.paths.Count;
            }
        }
        _MaxLegth = _Index + 1;
    }

    protected override void FixedUpdate()
    {
        if (_Index >= _MaxLegth)
            _Index = _MaxLegth - 1;
        if (_Index < 0)
            _Index = 0;

        var position = Transform.Position;
        var points = _Points.points;
        if (points.Count == 0)
        {
            points.Add(position);
        }
        else if (_KeyPoint || Vec3f.Distance(points[^1], position) > Spacing)
        {
            points.Add(position);
            _KeyPoint = false;
        }

        if (Keys.GetKey(Key.Q) && points.Count != length)
            FinishRecord();
    }

    /// <summary>Saves the line being recorded into the path file, replacing the file atomically.</summary>
    public void FinishRecord()
    {
        if (_Index < _Paths.paths.Count)
        {
            _Paths.paths[_Index] = _Points;
        }
        else
        {
            // The line lands at the end whatever index was asked; later saves must replace it there.
            _Paths.paths.Add(_Points);
            _Index = _Paths.paths.Count - 1;
            _MaxLegth = _Index + 1;
        }
        PathFile.Write(_Path, _Paths);
        length = _Points.points.Count;
        Log.Info("保存成功:" + _Path);
    }

    // A damaged file is kept aside for inspection rather than overwritten by the first save.
    private static Paths? ReadExisting(string file)
    {
        string problem;
        try
        {
            return PathFile.Parse(StrictUtf8.GetString(RegularFile.ReadAllBytes(file, PathFile.MaxFileLength)));
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            problem = "is damaged (" + e.Message + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
        }
        if (DurableFile.TryMoveAside(file) is { } failure)
            Log.Error($"path file \"{file}\" {problem} and could not be moved aside ({failure}); recording into a new file");
        else
            Log.Error($"path file \"{file}\" {problem}; moved aside as {file}.bad, recording into a new file");
        return null;
    }
}
