using System.Diagnostics;
using Strata.Platform;

namespace Strata.Scenes.Sound;

/// <summary>
/// Every sound of the game, made by code and shared. Each clip exists at once; its samples are
/// made the first time they are read, or by workers from <see cref="Prepare"/> at start-up, which
/// the window starts after its first frame, so making them never slows the window's opening.
/// </summary>
public static class GameSounds
{
    static readonly Lazy<AudioClip> blockBroken = Effect("break", EffectSounds.BlockBroken);
    static readonly Lazy<AudioClip> blockPlaced = Effect("place", EffectSounds.BlockPlaced);
    static readonly Lazy<AudioClip> chestOpened = Effect("chest", EffectSounds.ChestOpened);
    static readonly Lazy<AudioClip> furnaceOpened = Effect("furnace", EffectSounds.FurnaceOpened);
    static readonly Lazy<AudioClip> craftingTableOpened = Effect("crafting-table", EffectSounds.CraftingTableOpened);
    static readonly Lazy<AudioClip> click = Effect("click", EffectSounds.Click);
    static readonly Lazy<AudioClip> footsteps = Effect("footsteps", EffectSounds.Footsteps);
    static readonly Lazy<AudioClip> music = new(() => new AudioClip("music", MusicComposer.Compose, MusicComposer.SampleRate));

    /// <summary>A block broken: a dry crumble.</summary>
    public static AudioClip Break => blockBroken.Value;
    /// <summary>A block placed: a soft thump.</summary>
    public static AudioClip Place => blockPlaced.Value;
    /// <summary>The chest opened: a wooden creak.</summary>
    public static AudioClip Chest => chestOpened.Value;
    /// <summary>The furnace opened: a scrape, a clank and the fire.</summary>
    public static AudioClip Furnace => furnaceOpened.Value;
    /// <summary>The crafting table opened: knocks on wood.</summary>
    public static AudioClip CraftingTable => craftingTableOpened.Value;
    /// <summary>A button pressed in a menu.</summary>
    public static AudioClip Click => click.Value;
    /// <summary>Two steps that loop; the player sets the source's volume by how fast it walks.</summary>
    public static AudioClip Footsteps => footsteps.Value;
    /// <summary>The background tune, at least a minute long, made to loop.</summary>
    public static AudioClip Music => music.Value;

    /// <summary>Every clip, in a fixed order (the dump writes them in it).</summary>
    public static IReadOnlyList<AudioClip> All => all.Value;

    static readonly Lazy<AudioClip[]> all = new(() => [Break, Place, Chest, Furnace, CraftingTable, Click, Footsteps, Music]);

    static Task? preparing;

    /// <summary>
    /// Gives the making of every clip to workers, which start once <paramref name="after"/> is done
    /// (at once when it is null); until a clip is made, a source playing it starts in a later
    /// frame instead of making it on the main thread. Calling it again does nothing.
    /// </summary>
    public static Task Prepare(Task? after = null)
    {
        lock (blockBroken) return preparing ??= MakeAll(after);
    }

    static async Task MakeAll(Task? after)
    {
        // Every clip is handed over before the first wait, so each counts as pending from here on.
        Task[] jobs = [.. All.Select(clip => clip.MakeOnWorker(after))];
        if (after != null) await after.ConfigureAwait(false);
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(jobs).ConfigureAwait(false);
        Log.Info($"{jobs.Length} sounds made in {watch.Elapsed.TotalMilliseconds:0} ms on worker threads");
    }

    static Lazy<AudioClip> Effect(string name, Func<float[]> make) =>
        new(() => new AudioClip(name, make, SoundSynth.EffectRate));
}
