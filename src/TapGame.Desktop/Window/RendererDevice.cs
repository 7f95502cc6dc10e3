using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace TapGame.Desktop.Window;

/// <summary>
/// Whether the device behind SDL's renderer is the CPU pretending to be a GPU: Mesa's llvmpipe under OpenGL, or
/// Windows' WARP (the basic render driver of a machine without a display driver) under Direct3D 11.
/// </summary>
internal static unsafe class RendererDevice
{
    public static bool DrawsOnCpu(SDL_Renderer* renderer) =>
        SDL_GetRendererName(renderer) switch
        {
            "opengl" or "opengles2" => GlDrawsOnCpu(),
            // SDL's first choice on Windows.
            "direct3d11" => Direct3D11DrawsOnCpu(renderer),
            _ => false,
        };

    /// <summary>GL names its renderer and nothing else: Mesa's CPU drivers say so in that name.</summary>
    private static bool GlDrawsOnCpu()
    {
        const uint glRenderer = 0x1F01; // GL_RENDERER
        var getString = (delegate* unmanaged<uint, byte*>)SDL_GL_GetProcAddress("glGetString");
        var device = getString == null ? "" : Marshal.PtrToStringUTF8((nint)getString(glRenderer)) ?? "";
        return device.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || device.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || device.Contains("software", StringComparison.OrdinalIgnoreCase);
    }

    private static readonly Guid DxgiDevice = new("54ec77fa-1377-44e6-8c32-88fd5f44c84c");
    private static readonly Guid DxgiAdapter1 = new("29038f61-3839-4626-91fd-086879011a05");
    private const uint SoftwareAdapter = 2; // DXGI_ADAPTER_FLAG_SOFTWARE
    private const uint MicrosoftVendor = 0x1414, BasicRenderDriver = 0x8C;

    /// <summary>
    /// Direct3D says it in numbers: the adapter of SDL's own device carries a software flag, or is Microsoft's basic
    /// render driver by its vendor and device numbers. The device is reached through its COM tables: IDXGIDevice, its
    /// adapter, and that adapter's description with flags. (Wine's Direct3D names a made-up GPU whatever draws beneath
    /// it, so there the device cannot be told, and SDL's choice is kept.)
    /// </summary>
    private static bool Direct3D11DrawsOnCpu(SDL_Renderer* renderer)
    {
        var d3d = (void*)SDL_GetPointerProperty(SDL_GetRendererProperties(renderer), "SDL.renderer.d3d11.device", IntPtr.Zero);
        if (d3d == null) return false;
        void* dxgiDevice = null, adapter = null, adapter1 = null;
        try
        {
            if (QueryInterface(d3d, DxgiDevice, &dxgiDevice) < 0) return false;
            // IDXGIDevice::GetAdapter
            if (((delegate* unmanaged[Stdcall]<void*, void**, int>)Method(dxgiDevice, 7))(dxgiDevice, &adapter) < 0) return false;
            if (QueryInterface(adapter, DxgiAdapter1, &adapter1) < 0) return false;
            AdapterDescription desc;
            // IDXGIAdapter1::GetDesc1
            if (((delegate* unmanaged[Stdcall]<void*, AdapterDescription*, int>)Method(adapter1, 10))(adapter1, &desc) < 0) return false;
            return (desc.Flags & SoftwareAdapter) != 0 || (desc.VendorId == MicrosoftVendor && desc.DeviceId == BasicRenderDriver);
        }
        finally
        {
            Release(adapter1);
            Release(adapter);
            Release(dxgiDevice);
        }
    }

    private static void* Method(void* comObject, int slot) => (*(void***)comObject)[slot];

    private static int QueryInterface(void* comObject, Guid iid, void** result) =>
        ((delegate* unmanaged[Stdcall]<void*, Guid*, void**, int>)Method(comObject, 0))(comObject, &iid, result);

    private static void Release(void* comObject)
    {
        if (comObject != null) ((delegate* unmanaged[Stdcall]<void*, uint>)Method(comObject, 2))(comObject);
    }

    /// <summary>DXGI_ADAPTER_DESC1, as Windows lays it out.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct AdapterDescription
    {
        public fixed char Description[128]; // the adapter's name, which the check leaves alone
        public uint VendorId, DeviceId, SubSysId, Revision;
        public nuint DedicatedVideoMemory, DedicatedSystemMemory, SharedSystemMemory;
        public long AdapterLuid;
        public uint Flags;
    }
}
