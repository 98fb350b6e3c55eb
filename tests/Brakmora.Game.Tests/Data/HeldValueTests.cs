/*
 * Writes settings and version files with numbers below, above or inside their ranges, reads them
 * back through GameHelpCtr and compares what the game holds. The file is written before the game
 * state is asked for, so the read meets the test's numbers. AssertTold then checks the warnings
 * that the same TempDataDir gathered.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Data;

/// <summary>Settings and versions out of their ranges are held to them, with a warning naming the file and the value.</summary>
public sealed class HeldValueTests : IDisposable
{
    private readonly TempDataDir m_Data = new();

    public void Dispose() => m_Data.Dispose();

    /// <summary>
    /// The rows hold _Controller to 0..5 and _SensitiveControl to 0..1000. The last two rows sit
    /// exactly on the limits and must pass without a warning.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 500, 5, 500, "_Controller 2147483647 -> 5")]
    [InlineData(-1, 500, 0, 500, "_Controller -1 -> 0")]
    [InlineData(3, -2147483648, 3, 0, "_SensitiveControl -2147483648 -> 0")]
    [InlineData(3, 2147483647, 3, 1000, "_SensitiveControl 2147483647 -> 1000")]
    [InlineData(5, 1000, 5, 1000, null)]
    [InlineData(0, 0, 0, 0, null)]
    public void Settings(int controller, int sensitivity, int heldController, int heldSensitivity, string? told)
    {
        m_Data.Write(DataFile.PlaySet, $"{{\"_Music\":true,\"_Sound\":true,\"_ReveseCamera\":false,\"_Controller\":{controller},\"_SensitiveControl\":{sensitivity}}}");

        var set = GameHelpCtr.GetInstance()._PlaySet;

        Assert.Equal((heldController, heldSensitivity), (set._Controller, set._SensitiveControl));
        AssertTold(DataFile.PlaySet, told);
    }

    /// <summary>
    /// The fourth row puts both _Cars and _Base out of range but still expects a single warning, so
    /// one message has to cover the whole file; only its _Base part is compared.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 1, 0, 1, 1, "_Cars -1 -> 0")]
    [InlineData(1, -2147483648, 1, 1, 0, 1, "_Maps -2147483648 -> 0")]
    [InlineData(1, 2147483647, 1, 1, DataChecks.MaxVersion, 1, "_Maps 2147483647 -> 1000000")]
    [InlineData(2147483647, 1, -5, DataChecks.MaxVersion, 1, 0, "_Base -5 -> 0")]
    [InlineData(3, 7, 0, 3, 7, 0, null)]
    public void Versions(int cars, int maps, int @base, int heldCars, int heldMaps, int heldBase, string? told)
    {
        m_Data.Write(DataFile.Version, $"{{\"_Cars\":{cars},\"_Maps\":{maps},\"_Base\":{@base}}}");

        var version = GameHelpCtr.GetInstance().GetVersion();

        Assert.Equal((heldCars, heldMaps, heldBase), (version._Cars, version._Maps, version._Base));
        AssertTold(DataFile.Version, told);
    }

    /// <summary>
    /// A null told means the values were in range and nothing may be logged.
    /// </summary>
    private void AssertTold(string file, string? told)
    {
        if (told == null)
        {
            Assert.Empty(m_Data.Warnings);
            return;
        }
        // Assert.Single fails on no warning as well as on two, and returns the one it found.
        var warning = Assert.Single(m_Data.Warnings);
        Assert.Contains(m_Data.PathOf(file), warning);
        Assert.Contains(told, warning);
    }
}
