using System.Runtime.InteropServices;
using Beltshot.Desktop.Rendering.Interface;
using Raylib_cs;

namespace Beltshot.Desktop.Hosting;

/// <summary>The window's icon: the game's own, at a few sizes for the window manager to pick from (macOS shows the bundle's instead).</summary>
public sealed partial class WindowHost
{
    private static unsafe void SetWindowIcons()
    {
        (int Size, byte[] Rgba)[] icons = AppIcon.WindowIcons();
        var handles = new GCHandle[icons.Length];
        var images = new Image[icons.Length];
        try
        {
            for (int i = 0; i < icons.Length; i++)
            {
                handles[i] = GCHandle.Alloc(icons[i].Rgba, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Size,
                    Height = icons[i].Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels before it returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (GCHandle handle in handles)
                if (handle.IsAllocated) handle.Free();
        }
    }
}
