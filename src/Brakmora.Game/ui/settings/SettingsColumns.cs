using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>The pieces of a settings card's two columns, each placed from the card's top-left corner.</summary>
public sealed record SettingsColumns(RectTransform[] Game, RectTransform[] Desktop);
