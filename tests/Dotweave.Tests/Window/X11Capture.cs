using System.Runtime.InteropServices;

namespace Dotweave.Tests.Window;

/// <summary>
/// Reads what an X screen shows in a rectangle straight from the server (XGetImage on the root
/// window), in a few milliseconds where a screenshot tool takes half a second: a test polling the
/// screen for a state sees it soon after it is drawn.
/// </summary>
public static class X11Capture
{
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;

    public static Texture2D Read(string displayName, int x, int y, int width, int height)
    {
        X11Threads.Init();
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {displayName}");
        try
        {
            var root = XDefaultRootWindow(display);
            var image = XGetImage(display, root, x, y, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("XGetImage returned nothing");
            try
            {
                return ToTexture(image, width, height);
            }
            finally
            {
                // XDestroyImage is a macro over the image's own function table: create_image, then destroy_image.
                var destroy = Marshal.GetDelegateForFunctionPointer<DestroyImage>(Marshal.ReadIntPtr(image, 96));
                destroy(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static Texture2D ToTexture(IntPtr image, int width, int height)
    {
        // XImage on a 64-bit machine: width, height, xoffset, format, data, byte_order, bitmap_unit,
        // bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel, red/green/blue masks.
        var data = Marshal.ReadIntPtr(image, 16);
        int byteOrder = Marshal.ReadInt32(image, 24);
        int bytesPerLine = Marshal.ReadInt32(image, 44);
        int bitsPerPixel = Marshal.ReadInt32(image, 48);
        long redMask = Marshal.ReadInt64(image, 56), greenMask = Marshal.ReadInt64(image, 64), blueMask = Marshal.ReadInt64(image, 72);
        if (bitsPerPixel != 32 || byteOrder != 0 || redMask != 0xFF0000 || greenMask != 0xFF00 || blueMask != 0xFF)
            throw new NotSupportedException($"screen format {bitsPerPixel} bpp, byte order {byteOrder}, masks {redMask:X}/{greenMask:X}/{blueMask:X}");
        var row = new byte[bytesPerLine];
        var texture = new Texture2D(width, height);
        var pixels = texture.Pixels;
        for (int yy = 0; yy < height; yy++)
        {
            Marshal.Copy(data + yy * bytesPerLine, row, 0, bytesPerLine);
            for (int xx = 0; xx < width; xx++)
            {
                int s = xx * 4, d = (yy * width + xx) * 4;
                // Little-endian 0x00RRGGBB: blue first in memory.
                pixels[d] = row[s + 2];
                pixels[d + 1] = row[s + 1];
                pixels[d + 2] = row[s];
                pixels[d + 3] = 255;
            }
        }
        return texture;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DestroyImage(IntPtr image);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
