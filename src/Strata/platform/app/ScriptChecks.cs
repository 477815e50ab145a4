namespace Strata.Platform;

/// <summary>What a check of a play script found: passed or not, and what the game holds instead.</summary>
public readonly record struct ScriptCheckResult(bool Passed, string Found)
{
    public static ScriptCheckResult Pass(string found = "") => new(true, found);
    public static ScriptCheckResult Fail(string found) => new(false, found);
    public static ScriptCheckResult Is(bool passed, string found) => new(passed, found);
}

/// <summary>
/// The checks a play script can name after "expect" and "wait until", by their first word.
/// The engine's own are here; each game layer adds the checks of its state when its scenes
/// are registered.
/// </summary>
public static class ScriptChecks
{
    static readonly Dictionary<string, Func<string[], ScriptCheckResult>> checks = new(StringComparer.Ordinal)
    {
        ["scene"] = args => Args(args, 1) is { } bad ? bad
            : ScriptCheckResult.Is(Engine.Current.ActiveScene == args[0], $"the scene is {Engine.Current.ActiveScene}"),
        ["ad"] = Ad,
        // Object names may hold spaces: the rest of the line is the name.
        ["active"] = args => Active(string.Join(' ', args), true),
        ["inactive"] = args => Active(string.Join(' ', args), false),
    };

    /// <summary>"ad none", "ad showing", "ad closable" (its close button works), "ad rewarded" (a video played to its end).</summary>
    static ScriptCheckResult Ad(string[] args)
    {
        var view = Ads.AdNetwork.Shared.Presenter.Current;
        string found = view is not { } v ? "no ad is showing"
            : FormattableString.Invariant($"an ad is showing ({v.ElapsedSeconds:0.0} of {v.DurationSeconds:0.0} s{(v.Rewarded ? ", rewarded" : "")})");
        return args switch
        {
            ["none"] => ScriptCheckResult.Is(view == null, found),
            ["showing"] => ScriptCheckResult.Is(view != null, found),
            ["closable"] => ScriptCheckResult.Is(view is { CanClose: true }, found),
            ["rewarded"] => ScriptCheckResult.Is(view is { Rewarded: true }, found),
            _ => ScriptCheckResult.Fail("use: ad none | ad showing | ad closable | ad rewarded"),
        };
    }

    static ScriptCheckResult Active(string name, bool wanted)
    {
        if (name.Length == 0) return ScriptCheckResult.Fail("the check needs an object name");
        bool active = SceneObject.Find(name) != null;
        return ScriptCheckResult.Is(active == wanted, $"{name} is {(active ? "active" : "not active")}");
    }

    /// <summary>Adds or replaces the check named <paramref name="word"/>.</summary>
    public static void Register(string word, Func<string[], ScriptCheckResult> check) => checks[word] = check;

    public static IEnumerable<string> Names => checks.Keys.Order(StringComparer.Ordinal);

    public static ScriptCheckResult Run(string[] words)
    {
        if (!checks.TryGetValue(words[0], out var check))
            return ScriptCheckResult.Fail($"there is no check '{words[0]}' (checks: {string.Join(", ", Names)})");
        return check(words[1..]);
    }

    /// <summary>A failed result when the check was not given exactly <paramref name="count"/> words, else null.</summary>
    public static ScriptCheckResult? Args(string[] args, int count) =>
        args.Length == count ? null : ScriptCheckResult.Fail($"the check takes {count} word{(count == 1 ? "" : "s")}, not {args.Length}");
}
