/*
 * Drives the waypoint recorder through a headless world and checks what it keeps in memory and
 * what it writes to the path file. A test places the recorder with MoveTo, which also runs one
 * step, and saves either by holding Q or by calling FinishRecord. Files are read back through
 * PathFile, so recorder and drivers are held to one format. Saves made with Q are counted from the
 * log messages gathered in m_Saves.
 */
using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.Kart;

namespace Brakmora.Game.Tests.AI;

public sealed class PointRecordCtrTests : IDisposable
{
    private readonly AIWorld m_World = new();
    private readonly List<string> m_Saves = new();

    public PointRecordCtrTests() => Log.MessageLogged += OnMessageLogged;

    public void Dispose()
    {
        // The event is static: without this, a finished test's instance would stay subscribed and
        // go on receiving messages from later tests.
        Log.MessageLogged -= OnMessageLogged;
        m_World.Dispose();
    }

    // The recorder writes where the game reads: the content folder stands in for the tool's working directory.
    private string FileName => Path.Combine(m_World.ContentRoot, AIWorld.Address + ".txt");

    private PointRecordCtr AddRecorder(int index = 0)
    {
        var recorder = new SceneObject("recorder").AddComponent<PointRecordCtr>();
        recorder.outputFolder = m_World.ContentRoot;
        recorder._Index = index;
        return recorder;
    }

    /// <summary>
    /// One step per position lets the recorder see each place once, so a test controls exactly
    /// which distances it measures.
    /// </summary>
    private void MoveTo(PointRecordCtr recorder, Vec3f position)
    {
        recorder.Transform.Position = position;
        m_World.Karts.Drive(KartScenario.Step);
    }

    /// <summary>
    /// The key stays down across steps until it is released, so one press can cover several MoveTo
    /// calls.
    /// </summary>
    private void HoldQ(bool held)
    {
        if (held)
            m_World.Karts.Host.Devices.Press(Key.Q);
        else
            m_World.Karts.Host.Devices.Release(Key.Q);
    }

    private static PointRecordCtr.Paths Lines(params Vec3f[][] lines)
    {
        var content = new PointRecordCtr.Paths();
        foreach (var line in lines)
            content.paths.Add(new PointRecordCtr.Path { points = line.ToList() });
        return content;
    }

    /// <summary>
    /// Nested arrays let Assert.Equal compare line by line and point by point.
    /// </summary>
    private static Vec3f[][] PointsOf(PointRecordCtr.Paths content) => content.paths.Select(p => p.points.ToArray()).ToArray();

    [Fact]
    public void DropsAWaypointOnlyWhenMovedStrictlyMoreThanTenMetresOrAsked()
    {
        var recorder = AddRecorder();
        MoveTo(recorder, new Vec3f(1f, 0f, 0f));
        MoveTo(recorder, new Vec3f(1f, 0f, 10f));       // exactly 10 m: nothing
        MoveTo(recorder, new Vec3f(1f, 6f, 8.01f));     // just over 10 m from the first
        MoveTo(recorder, new Vec3f(2f, 6f, 8.01f));     // 1 m on, asked for a key point
        // Set after the step at x = 2, so the request is met at the next position: 2.5 is recorded
        // although it lies only 1.5 m from the last waypoint.
        recorder._KeyPoint = true;
        MoveTo(recorder, new Vec3f(2.5f, 6f, 8.01f));
        MoveTo(recorder, new Vec3f(3f, 6f, 8.01f));     // the request was used up

        Assert.Equal(new[] { new Vec3f(1f, 0f, 0f), new Vec3f(1f, 6f, 8.01f), new Vec3f(2.5f, 6f, 8.01f) }, recorder._Points.points);
        Assert.False(recorder._KeyPoint);
        Assert.False(File.Exists(FileName));
    }

    /// <summary>
    /// Waypoints fall at z = 0 and, 12.5 m on, at z = 12.5, each followed by one save; the steps
    /// between add nothing and save nothing. At z = 30 another waypoint is due, but Q is up, so the
    /// file keeps two points. The starting index 4 still ends as the file's only line, with no
    /// empty lines before it.
    /// </summary>
    [Fact]
    public void HoldingQSavesOnceAfterEachNewWaypointAndTheFirstSaveCreatesTheFile()
    {
        var recorder = AddRecorder(index: 4);
        HoldQ(true);
        MoveTo(recorder, Vec3f.Zero);
        MoveTo(recorder, new Vec3f(0f, 0f, 1f));
        MoveTo(recorder, new Vec3f(0f, 0f, 2f));
        Assert.Single(m_Saves);
        MoveTo(recorder, new Vec3f(0f, 0f, 12.5f));
        MoveTo(recorder, new Vec3f(0f, 0f, 13f));
        HoldQ(false);
        MoveTo(recorder, new Vec3f(0f, 0f, 30f));

        Assert.Equal(2, m_Saves.Count);
        Assert.All(m_Saves, line => Assert.Equal("保存成功:" + FileName, line));
        var saved = PathFile.Parse(File.ReadAllText(FileName));
        Assert.Equal(new[] { new[] { Vec3f.Zero, new Vec3f(0f, 0f, 12.5f) } }, PointsOf(saved));
        Assert.False(File.Exists(FileName + ".tmp"));
    }

    [Fact]
    public void WritesTheDocumentedCompactFormat()
    {
        var recorder = AddRecorder();
        MoveTo(recorder, new Vec3f(1f, -2f, 3.5f));
        recorder.FinishRecord();

        Assert.Equal("{\"paths\":[{\"points\":[{\"x\":1,\"y\":-2,\"z\":3.5}]}]}", File.ReadAllText(FileName));
    }

    /// <summary>
    /// The coordinates are not short decimals, so digits lost in writing would break the exact
    /// comparison. Asking for a key point after the first position records each one without relying
    /// on the distance, which is barely over 10 m along z.
    /// </summary>
    [Fact]
    public void WhatTheRecorderWritesTheDriversReadBackIdentically()
    {
        var recorder = AddRecorder();
        var route = new List<Vec3f>();
        for (var i = 0; i < 12; i++)
        {
            var p = new Vec3f(MathF.Sin(i * 0.7f) * 40f / 3f, i * 0.1f - 1f / 7f, i * 10.000123f + MathF.PI);
            route.Add(p);
            recorder._KeyPoint = i > 0;
            MoveTo(recorder, p);
        }
        recorder.FinishRecord();

        var read = PathFile.Load(AIWorld.Address);

        Assert.NotNull(read);
        Assert.Equal(route, Assert.Single(read.paths).points);
        Assert.Equal(File.ReadAllText(FileName), PathFile.ToJson(read));
    }

    [Fact]
    public void AppendsToAnExistingFileThenReplacesOnlyItsOwnLine()
    {
        var older = new[] { new[] { new Vec3f(1f, 0f, 0f) }, new[] { new Vec3f(2f, 0f, 0f), new Vec3f(2f, 0f, 20f) } };
        PathFile.Write(FileName, Lines(older));
        var recorder = AddRecorder(index: 0);
        MoveTo(recorder, new Vec3f(3f, 0f, 0f));
        Assert.Equal((2, 3), (recorder._Index, recorder._MaxLegth));

        recorder.FinishRecord();
        MoveTo(recorder, new Vec3f(3f, 0f, 11f));
        recorder.FinishRecord();
        Assert.Equal(new[] { older[0], older[1], new[] { new Vec3f(3f, 0f, 0f), new Vec3f(3f, 0f, 11f) } },
            PointsOf(PathFile.Parse(File.ReadAllText(FileName))));

        recorder._Index = 9;   // never beyond the next free line
        MoveTo(recorder, new Vec3f(3f, 0f, 11.5f));
        Assert.Equal(2, recorder._Index);
        recorder._Index = -1;  // nor below the first
        MoveTo(recorder, new Vec3f(3f, 0f, 12f));
        Assert.Equal(0, recorder._Index);
        recorder.FinishRecord();
        var points = PointsOf(PathFile.Parse(File.ReadAllText(FileName)));
        Assert.Equal(3, points.Length);
        Assert.Equal(points[2], points[0]);
        Assert.Equal(older[1], points[1]);
    }

    /// <summary>
    /// The broken text must survive unchanged under ".bad", while the path file itself ends up
    /// holding only the new line.
    /// </summary>
    [Fact]
    public void ADamagedFileIsKeptAsideAndRecordingStartsAfresh()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FileName)!);
        File.WriteAllText(FileName, "{\"paths\":[{\"points\":");
        var recorder = AddRecorder(index: 0);
        MoveTo(recorder, new Vec3f(7f, 0f, 7f));
        recorder.FinishRecord();

        var error = Assert.Single(m_World.Errors.Lines);
        Assert.Contains(FileName, error);
        Assert.Equal("{\"paths\":[{\"points\":", File.ReadAllText(FileName + ".bad"));
        Assert.Equal(new[] { new[] { new Vec3f(7f, 0f, 7f) } }, PointsOf(PathFile.Parse(File.ReadAllText(FileName))));
    }

    /// <summary>
    /// Level and prefix together pick out the save messages, so other log lines do not disturb the
    /// count.
    /// </summary>
    private void OnMessageLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Info && message.StartsWith("保存成功:", StringComparison.Ordinal))
            m_Saves.Add(message);
    }
}
