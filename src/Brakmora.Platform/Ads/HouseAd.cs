using Brakmora.Engine.UI;

namespace Brakmora.Platform.Ads;

/// <summary>
/// One ad of the game's own that the overlay shows: a title, a line below it and, if the game has
/// one, a picture. The picture is asked for only when the ad is shown (and then cached by whoever
/// supplies it), so building the list costs nothing and needs no GPU.
/// </summary>
public sealed record HouseAd(string Title, string Line, Func<Sprite?>? Picture = null);
