namespace Strata.Platform;

/// <summary>What a check of a play script found: passed or not, and what the game holds instead.</summary>
public readonly record struct ScriptCheckResult(bool Passed, string Found)
{
    public static ScriptCheckResult Pass(string found = "") => new(true, found);
    public static ScriptCheckResult Fail(string found) => new(false, found);
    public static ScriptCheckResult Is(bool passed, string found) => new(passed, found);
}

/// <summary>
/// A check's reading of its words: the test to run against the game, or null when the words do
/// not fit the check. Reading has no effects, so a script is checked whole when it is loaded.
/// </summary>
public delegate Func<ScriptCheckResult>? ScriptCheckReader(string[] args);

/// <summary>
/// The checks a play script can name after "expect" and "wait until", by their first word.
/// The engine's own are here; each game layer adds the checks of its state when its scenes
/// are registered.
/// </summary>
public static class ScriptChecks
{
    sealed record Check(ScriptCheckReader Read, string Usage);

    static readonly Dictionary<string, Check> checks = new(StringComparer.Ordinal)
    {
        ["scene"] = new(args => args is [var name] ? () => Scene(name) : null, "scene NAME"),
        ["ad"] = new(Ad, "ad none | ad showing | ad closable | ad rewarded"),
        // Object names may hold spaces: the rest of the line is the name.
        ["active"] = new(args => args.Length > 0 ? () => Active(string.Join(' ', args), true) : null, "active NAME"),
        ["inactive"] = new(args => args.Length > 0 ? () => Active(string.Join(' ', args), false) : null, "inactive NAME"),
    };

    static ScriptCheckResult Scene(string name) =>
        ScriptCheckResult.Is(Engine.Current.ActiveScene == name, $"the scene is {Engine.Current.ActiveScene}");

    /// <summary>"ad none", "ad showing", "ad closable" (its close button works), "ad rewarded" (a video played to its end).</summary>
    static Func<ScriptCheckResult>? Ad(string[] args)
    {
        Func<Ads.AdOverlayView?, bool>? test = args switch
        {
            ["none"] => view => view == null,
            ["showing"] => view => view != null,
            ["closable"] => view => view is { CanClose: true },
            ["rewarded"] => view => view is { Rewarded: true },
            _ => null,
        };
        if (test == null) return null;
        return () =>
        {
            var view = Ads.AdNetwork.Shared.Presenter.Current;
            string found = view is not { } v ? "no ad is showing"
                : FormattableString.Invariant($"an ad is showing ({v.ElapsedSeconds:0.0} of {v.DurationSeconds:0.0} s{(v.Rewarded ? ", rewarded" : "")})");
            return ScriptCheckResult.Is(test(view), found);
        };
    }

    static ScriptCheckResult Active(string name, bool wanted)
    {
        bool active = SceneObject.Find(name) != null;
        return ScriptCheckResult.Is(active == wanted, $"{name} is {(active ? "active" : "not active")}");
    }

    /// <summary>Adds or replaces the check named <paramref name="word"/>; <paramref name="usage"/> is what an error shows.</summary>
    public static void Register(string word, ScriptCheckReader read, string usage) => checks[word] = new Check(read, usage);

    public static IEnumerable<string> Names => checks.Keys.Order(StringComparer.Ordinal);

    /// <summary>Why the words are not a check this game knows, or null when they are one.</summary>
    public static string? Problem(string[] words)
    {
        if (!checks.TryGetValue(words[0], out var check))
            return $"there is no check '{words[0]}' (checks: {string.Join(", ", Names)})";
        return check.Read(words[1..]) == null ? "use: " + check.Usage : null;
    }

    public static ScriptCheckResult Run(string[] words)
    {
        if (!checks.TryGetValue(words[0], out var check))
            return ScriptCheckResult.Fail($"there is no check '{words[0]}' (checks: {string.Join(", ", Names)})");
        return check.Read(words[1..]) is { } test ? test() : ScriptCheckResult.Fail("use: " + check.Usage);
    }
}
