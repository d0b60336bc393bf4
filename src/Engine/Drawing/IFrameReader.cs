namespace Engine;

/// <summary>
/// Reads pixels of the frame that was just drawn. The rectangle is in screen pixels with the
/// origin at the bottom-left; the image comes back top row first, as <see cref="Image"/> keeps it.
/// Called at the end of a frame, after drawing. Pixels outside the frame read as opaque black.
/// </summary>
public interface IFrameReader
{
    Image ReadPixels(int x, int y, int width, int height);
}

/// <summary>Without a window nothing is drawn: a capture is an opaque black image of the asked size.</summary>
public sealed class HeadlessFrameReader : IFrameReader
{
    public static readonly HeadlessFrameReader Instance = new();

    public Image ReadPixels(int x, int y, int width, int height)
    {
        var image = new Image(width, height);
        image.Fill(new Color32(0, 0, 0, 255));
        return image;
    }
}
