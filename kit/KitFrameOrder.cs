using Engine;

namespace Kelvra;

/// <summary>The kit's slots among the engine's <see cref="FrameOrder"/>.</summary>
public static class KitFrameOrder
{
    /// <summary>Target proxies follow their sources and the virtual cameras place the main camera: after physics, before particles and poses.</summary>
    public const int VirtualCameras = 290;
}
