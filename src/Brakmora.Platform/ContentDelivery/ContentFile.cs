namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// One file of the catalogue: <see cref="Name"/> is where it lives on the content base and in the
/// cache ("levels/Level1.json", at most one folder deep), <see cref="Path"/> the content file it
/// stands for in the game ("Assets/Txt/points/PointLevel1.txt"), with its size and SHA-256
/// (lower-case hexadecimal).
/// </summary>
public sealed record ContentFile(string Name, string Path, long Size, string Sha256);
