namespace Tolvane.Engine.Rendering;

/// <summary>
/// What a runtime has to draw: its running cameras, lights and renderers (they add and remove themselves as they
/// are enabled and disabled) and the pixel size of each display. Main thread only.
/// </summary>
public sealed class RenderWorld
{
    /// <summary>Displays a camera can target (0 is the window).</summary>
    public const int DisplayCount = 8;

    public const int DefaultDisplayWidth = 1280;

    public const int DefaultDisplayHeight = 720;

    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly (int Width, int Height)[] _displaySizes = new (int, int)[DisplayCount];
    private readonly bool[] _displayActive = new bool[DisplayCount];

    public RenderWorld()
    {
        for (int i = 0; i < DisplayCount; i++)
        {
            _displaySizes[i] = (DefaultDisplayWidth, DefaultDisplayHeight);
        }

        _displayActive[0] = true;
    }

    /// <summary>Running cameras in enable order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Running lights in enable order.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Running renderers in enable order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Pixel size of display <paramref name="display"/> (displays outside the range answer display 0).</summary>
    public (int Width, int Height) GetDisplaySize(int display) => _displaySizes[(uint)display < DisplayCount ? display : 0];

    /// <summary>Sets the pixel size of a display (the window driver keeps display 0 in step with the window).</summary>
    public void SetDisplaySize(int display, int width, int height)
    {
        ThrowIfBadDisplay(display);
        _displaySizes[display] = (Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>Whether cameras on display <paramref name="display"/> are drawn; only display 0 is active by default.</summary>
    public bool IsDisplayActive(int display) => (uint)display < DisplayCount && _displayActive[display];

    /// <summary>Switches a display on or off.</summary>
    public void SetDisplayActive(int display, bool active)
    {
        ThrowIfBadDisplay(display);
        _displayActive[display] = active;
    }

    /// <summary>
    /// Fills <paramref name="cameras"/> with the cameras to draw this frame (target texture set or display active), in
    /// ascending <see cref="Camera.Depth"/>, equal depths in enable order. Allocates nothing once the list has grown.
    /// </summary>
    public void GetCamerasToDraw(List<Camera> cameras)
    {
        cameras.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera camera = _cameras[i];
            if (camera.TargetTexture is not null || IsDisplayActive(camera.TargetDisplay))
            {
                // Insertion keeps equal depths in enable order (a stable sort on a short list).
                int at = cameras.Count;
                while (at > 0 && cameras[at - 1].Depth > camera.Depth)
                {
                    at--;
                }

                cameras.Insert(at, camera);
            }
        }
    }

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Light light) => _lights.Add(light);

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(Renderer renderer) => _renderers.Add(renderer);

    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    private static void ThrowIfBadDisplay(int display)
    {
        if ((uint)display >= DisplayCount)
        {
            throw new ArgumentOutOfRangeException(nameof(display), $"Display {display} does not exist; displays are 0 to {DisplayCount - 1}.");
        }
    }
}
