using System.Numerics;

namespace CounterRush.Engine;

/// <summary>
/// A picture: a key the host resolves to artwork (an SVG of the content) and its native size in
/// canvas units. The name is what the game logic reads (the shop names upgrade pictures by number).
/// </summary>
public sealed class Sprite(string name, string key, Vector2 size)
{
    /// <summary>What the game logic calls the picture.</summary>
    public string Name { get; } = name;
    /// <summary>Artwork key, e.g. "level/coin" (resolved by the host to an SVG).</summary>
    public string Key { get; } = key;
    /// <summary>Native size in canvas units (an image without a RectArea is drawn this big).</summary>
    public Vector2 Size { get; } = size;
    /// <inheritdoc/>
    public override string ToString() => Name;
}
