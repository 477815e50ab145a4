namespace Strata.Platform;

/// <summary>The running engine's input state.</summary>
public static class Input
{
    public static InputState State => Engine.Current.Input;
}
