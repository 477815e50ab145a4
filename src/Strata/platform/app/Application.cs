namespace Strata.Platform;

/// <summary>Program-wide facilities game code asks for.</summary>
public static class Application
{
    /// <summary>The persistent data folder, without a trailing separator.</summary>
    public static string PersistentDataPath => DataFolder.Path;

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => Engine.Current.Quit();

    /// <summary>
    /// Asked on the main thread when the window is closed or the process is told to end. A handler
    /// that answers false keeps the program running: it has work to finish and calls <see cref="Quit"/> itself.
    /// </summary>
    public static event Func<bool>? wantsToQuit;

    static volatile bool closeRequested;
    static ScreenNotice.Request? pendingNotice;

    /// <summary>
    /// A short line for the player over the game, from any thread (a chunk read on the update
    /// thread); the host shows it from its next frame for <paramref name="seconds"/>.
    /// </summary>
    public static void ShowNotice(string text, float seconds = ScreenNotice.DefaultSeconds) =>
        Volatile.Write(ref pendingNotice, new ScreenNotice.Request(text, seconds));

    /// <summary>Takes the line <see cref="ShowNotice"/> left for the host, if any.</summary>
    internal static ScreenNotice.Request? TakeNotice() => Interlocked.Exchange(ref pendingNotice, null);

    /// <summary>Drops a line asked for but not yet shown, as at program start.</summary>
    internal static void ForgetNotice() => Volatile.Write(ref pendingNotice, null);

    /// <summary>Drops every quit handler and a pending close request, as at program start.</summary>
    internal static void ForgetQuitHandlers()
    {
        wantsToQuit = null;
        closeRequested = false;
    }

    /// <summary>Set from any thread (a signal handler): the host asks <see cref="wantsToQuit"/> at its next frame.</summary>
    public static void RequestClose() => closeRequested = true;

    /// <summary>Takes a pending <see cref="RequestClose"/>; the host then calls <see cref="AskToQuit"/>.</summary>
    public static bool TakeCloseRequest()
    {
        if (!closeRequested) return false;
        closeRequested = false;
        return true;
    }

    /// <summary>True when every handler lets the program end now.</summary>
    public static bool AskToQuit()
    {
        bool quit = true;
        if (wantsToQuit != null)
            foreach (var handler in wantsToQuit.GetInvocationList())
                if (!((Func<bool>)handler)()) quit = false;
        if (!quit) Log.Info("the game ends once its save has finished");
        return quit;
    }
}
