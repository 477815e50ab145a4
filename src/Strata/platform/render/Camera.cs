namespace Strata.Platform;

/// <summary>A perspective camera; the backend draws the scene from the first enabled one with <see cref="IsMain"/>.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 400f;
    public Rgba BackgroundColor { get; set; } = new(0.49f, 0.71f, 0.93f);
    public bool IsMain { get; set; } = true;

    /// <summary>The main camera of the running scene, or null.</summary>
    public static Camera? Main
    {
        get
        {
            // Asked every frame by the backend: walk a kept list rather than allocate one.
            Engine.Current.FindObjectsOfType(cameras);
            Camera? main = null;
            foreach (var c in cameras)
                if (c.IsMain) { main = c; break; }
            cameras.Clear();
            return main;
        }
    }

    [ThreadStatic] static List<Camera>? cameraList;
    static List<Camera> cameras => cameraList ??= new();
}
