namespace Tofu.Engine;

/// <summary>
/// One part of a skinned sprite model. The desktop build has no bones: a part is drawn as a plain
/// sprite, so its picture and colour work as a <see cref="SpriteRenderer"/>'s do.
/// </summary>
public class SpriteMeshPart : SpriteRenderer
{
}
