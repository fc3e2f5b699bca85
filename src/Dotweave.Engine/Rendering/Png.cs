using StbImageSharp;
using StbImageWriteSharp;

namespace Dotweave.Engine;

/// <summary>PNG encoding and decoding in managed code, so tests need no native library.</summary>
public static class Png
{
    public static byte[] Encode(Texture2D texture)
    {
        using var ms = new MemoryStream();
        var writer = new ImageWriter();
        writer.WritePng(texture.Pixels, texture.width, texture.height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Decodes PNG (or any format the decoder knows) into an RGBA texture; throws on bad data.</summary>
    public static Texture2D Decode(byte[] data)
    {
        var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var tex = new Texture2D(img.Width, img.Height);
        img.Data.AsSpan(0, tex.Pixels.Length).CopyTo(tex.Pixels);
        tex.Apply();
        return tex;
    }
}
