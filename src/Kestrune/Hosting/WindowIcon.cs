using Kestrune.Desktop.Rendering;
using Raylib_cs;

namespace Kestrune.Desktop.Hosting;

/// <summary>
/// The window's icon in every size of <see cref="GameIcon.WindowSizes"/>, painted on workers while the
/// window opens: painting the large master and scaling it down took 40-60 ms of the main thread's start.
/// </summary>
sealed class WindowIcon
{
    readonly Task<Image>[] sizes;

    WindowIcon(Task<Image>[] sizes) => this.sizes = sizes;

    /// <summary>Starts painting; raylib's image functions draw in memory only, so they need no window.</summary>
    public static WindowIcon StartPainting()
    {
        var sizes = new Task<Image>[GameIcon.WindowSizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            int size = GameIcon.WindowSizes[i];
            sizes[i] = Task.Run(() => GameIcon.Paint(size));
        }
        return new WindowIcon(sizes);
    }

    /// <summary>Puts the icons on the open window once they are painted, and lets them go.</summary>
    public unsafe void SetOnWindow()
    {
        var images = stackalloc Image[sizes.Length];
        for (int i = 0; i < sizes.Length; i++) images[i] = sizes[i].Result;
        Raylib.SetWindowIcons(images, sizes.Length);
        Discard();
    }

    /// <summary>Lets the painted icons go (also when no window opened).</summary>
    public void Discard()
    {
        foreach (var size in sizes) Raylib.UnloadImage(size.Result);
    }
}
