using System.Globalization;
using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Loading;

/// <summary>
/// The loading cover's download bar: shown while a level waits for content still on its way,
/// with how much is left, and hidden otherwise.
/// </summary>
public class LoadingProgress : Behaviour
{
    public SceneObject? _Bar;
    public RectTransform? _Fill;
    public Text? _TxLeft;
    public float _BarWidth;

    private long m_ShownLeft = -1;

    protected override void Update()
    {
        var download = ContentDeliveryService.Instance.SceneDownload;
        var show = download is { IsDone: false, BytesNeeded: > 0 };
        if (_Bar != null && _Bar.ActiveSelf != show)
            _Bar.SetActive(show);
        if (!show)
        {
            m_ShownLeft = -1;
            return;
        }
        if (_Fill != null)
            _Fill.SizeDelta = new Vector2(_BarWidth * Math.Clamp(download!.Progress, 0f, 1f), _Fill.SizeDelta.Y);
        // The text changes with the kilobytes left, not every frame.
        var left = download!.BytesLeft / 1024;
        if (_TxLeft != null && left != m_ShownLeft)
        {
            m_ShownLeft = left;
            _TxLeft.Value = "Downloading the level: " + SizeText(download.BytesLeft) + " left";
        }
    }

    /// <summary>A size as a player reads it: "640 KB", "3.2 MB".</summary>
    public static string SizeText(long bytes) =>
        bytes < 1024 * 1024
            ? Math.Max(1, (bytes + 1023) / 1024).ToString(CultureInfo.InvariantCulture) + " KB"
            : (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
}
