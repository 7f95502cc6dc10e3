using SDL;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// SDL's own choice of renderer, unless its device is the CPU standing in for a GPU (llvmpipe, WARP, a machine
/// without a display driver): Skia has drawn the frame already and the renderer only copies it, which SDL's
/// software renderer does for a small share of what such a device costs. Learning that costs a GPU renderer made
/// and destroyed (about 75 ms with llvmpipe), so the answer is kept with the placement, for the graphics stack it
/// was learnt on; a start on that same stack takes the software renderer at once. A renderer named in
/// SDL_RENDER_DRIVER is always kept.
/// </summary>
internal static unsafe class RendererChoice
{
    /// <summary>
    /// The renderer for <paramref name="window"/>, null when SDL has none. <paramref name="softwareRendererOn"/> is
    /// the graphics stack on which the software renderer was taken for want of a GPU; null where SDL's choice stood.
    /// </summary>
    public static SDL_Renderer* Create(SDL_Window* window, string? keptSoftwareRendererOn, out string? softwareRendererOn)
    {
        softwareRendererOn = null;
        if (Named != null) return SDL_CreateRenderer(window, (byte*)null);
        var stack = GraphicsSetup.Fingerprint();
        if (stack != null && keptSoftwareRendererOn == stack && SoftwareRenderer(window) is var known && known != null)
        {
            softwareRendererOn = stack;
            return known;
        }
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null || !RendererDevice.DrawsOnCpu(renderer)) return renderer;
        SDL_DestroyRenderer(renderer);
        var software = SoftwareRenderer(window);
        if (software == null) return SDL_CreateRenderer(window, (byte*)null);
        softwareRendererOn = stack;
        return software;
    }

    /// <summary>The renderer the player named in SDL_RENDER_DRIVER; null where SDL chooses.</summary>
    public static string? Named => Environment.GetEnvironmentVariable("SDL_RENDER_DRIVER") is { Length: > 0 } name ? name : null;

    /// <summary>
    /// What to say when the renderer the player named cannot be had: the display is there, so the way on is
    /// another name, or none. SDL lists the renderers it was built with, not the ones this machine can run.
    /// </summary>
    public static string NotAvailable(string named, string problem)
    {
        var names = new List<string>();
        for (var i = 0; i < SDL_GetNumRenderDrivers(); i++)
            if (SDL_GetRenderDriver(i) is { } name) names.Add(name);
        return $"SDL_RENDER_DRIVER={named}: {problem.TrimEnd('.', ' ')}; unset it, or name another of the renderers this SDL was built with ({string.Join(", ", names)}), if this machine can run it";
    }

    private static SDL_Renderer* SoftwareRenderer(SDL_Window* window)
    {
        // The window's own framebuffer, not one emulated through the GPU's interface again.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        return SDL_CreateRenderer(window, "software");
    }
}
