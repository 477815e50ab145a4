namespace Strata.Platform;

/// <summary>A rectangle of a texture, in pixels with the origin at the texture's top-left.</summary>
public sealed class Sprite(string name, Texture2D texture, int x, int y, int width, int height)
{
    public string Name { get; } = name;
    public Texture2D Texture { get; } = texture;
    public int X { get; } = x;
    public int Y { get; } = y;
    public int Width { get; } = width;
    public int Height { get; } = height;

    public static Sprite Whole(Texture2D texture) => new(texture.Name, texture, 0, 0, texture.Width, texture.Height);
}
