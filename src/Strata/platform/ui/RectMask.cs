namespace Strata.Platform;

/// <summary>
/// Clips everything below its object to the object's rectangle: parts outside are not drawn and
/// take no pointer. Masks inside masks clip to the overlap.
/// </summary>
public sealed class RectMask : Component
{
}
