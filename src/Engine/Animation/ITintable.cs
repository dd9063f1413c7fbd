namespace LittleFixes.Engine.Animation;

/// <summary>
/// Something drawn with a colour that animators key and fades tween: a sprite's tint, an image's colour.
/// The alpha of the tint is what a fade moves.
/// </summary>
public interface ITintable
{
    Color Tint { get; set; }
}
