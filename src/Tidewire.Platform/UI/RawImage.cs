using Tidewire.Platform.Rendering;

namespace Tidewire.Platform.UI;

/// <summary>Shows a texture as it is (a screenshot, a video frame, a render target), or part of it.</summary>
public class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (origin top-left).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
