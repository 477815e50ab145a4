namespace Strata.Platform;

/// <summary>Scene-wide look: fog, sun, ambient light and post-processing.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; } = true;
    public Rgba FogColor { get; set; } = new(0.72f, 0.83f, 0.93f);
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public float FogDensity { get; set; } = 0.03f;
    /// <summary>Direction the sunlight travels (normalised by the backend).</summary>
    public Vec3 SunDirection { get; set; } = new(-0.4f, -1f, -0.3f);
    public Rgba AmbientColor { get; set; } = new(0.4f, 0.4f, 0.45f);
    public bool PostProcessing { get; set; } = true;
    public PostProcessProfile Profile { get; set; } = new();
}

/// <summary>Shadows and frame pacing.</summary>
public sealed class QualitySettings
{
    public bool Shadows { get; set; } = true;
    /// <summary>0: no vertical sync; n: wait for n vertical blanks per frame.</summary>
    public int VSyncCount { get; set; } = 1;
}

/// <summary>The display and the render target the game asks for.</summary>
public sealed class ScreenSettings
{
    /// <summary>Size of the window or display in pixels, reported by the backend.</summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Size of the display the game first ran on, reported by the backend.</summary>
    public int DisplayWidth { get; set; } = 1920;
    public int DisplayHeight { get; set; } = 1080;
    /// <summary>True once a backend has measured the display; without one (headless) the size above is made up.</summary>
    public bool DisplayMeasured { get; set; }
    /// <summary>Render target size requested by the game; 0 means the window size.</summary>
    public int RenderWidth { get; set; }
    public int RenderHeight { get; set; }
    /// <summary>Size of the target the backend draws into, which follows a resized window; 0 until a backend reports it.</summary>
    public int TargetWidth { get; set; }
    public int TargetHeight { get; set; }

    /// <summary>The size the frame is drawn at: the backend's target, else the requested render size, else the window.</summary>
    public (int Width, int Height) DrawnSize =>
        TargetWidth > 0 && TargetHeight > 0 ? (TargetWidth, TargetHeight)
        : RenderWidth > 0 && RenderHeight > 0 ? (RenderWidth, RenderHeight)
        : (Width, Height);
    /// <summary>Full screen wanted; the backend makes the window follow it.</summary>
    public bool FullScreen { get; set; } = true;
    /// <summary>The command line asked for a window: a stored full-screen choice is not applied at scene start this run.</summary>
    public bool StartedWindowed { get; set; }
    /// <summary>The player flipped full screen (F11, Alt+Enter); the game keeps the choice here.</summary>
    public Action<bool>? FullScreenChosen { get; set; }
    /// <summary>Multiplies every root canvas's scale factor: below 1 the UI is drawn smaller.</summary>
    public float GuiScale { get; set; } = 1f;

    public void ToggleFullScreen()
    {
        FullScreen = !FullScreen;
        FullScreenChosen?.Invoke(FullScreen);
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RenderWidth = Math.Max(1, width);
        RenderHeight = Math.Max(1, height);
        FullScreen = fullScreen;
    }
}
