namespace Strata.Platform.Ads;

/// <summary>A rectangle in screen pixels, origin bottom-left and y up, as input positions are.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(Vec2 p) => p.x >= X && p.x < XMax && p.y >= Y && p.y < YMax;
}
