/*
 * Follows the player's options through their JSON file in a temporary save folder. Tests write
 * with OptionsFile.Write or plant their own text, then compare what Read returns with an expected
 * Options, which is compared by value. Where input is bad, the shared log is cleared first so that
 * the messages can be counted.
 */
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Tests.Persistence;

public class OptionsFileTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The exact text fixes the names, their order and the default values.
    /// </summary>
    const string DefaultJson =
        "{\"fieldOfView\":60,\"invertMouse\":false,\"musicVolume\":1,\"effectsVolume\":1,\"guiScale\":1,\"fullScreen\":true}";

    [Fact]
    public void Options_are_kept_beside_the_settings_and_read_back_as_written()
    {
        OptionsFile.Write(new Options());
        Assert.Equal(DefaultJson, File.ReadAllText(Path.Combine(folder.Root, "options.json")));

        var changed = new Options { fieldOfView = 95.5f, invertMouse = true, musicVolume = 0.25f, effectsVolume = 0f, guiScale = 0.75f, fullScreen = false };
        // German formatting would write 95,5, which is not a JSON number. The reading below runs
        // under the same culture.
        using var culture = new CultureScope("de-DE");
        OptionsFile.Write(changed);
        Assert.Contains("\"fieldOfView\":95.5", File.ReadAllText(OptionsFile.Path));
        Assert.Equal(changed, OptionsFile.Read());
    }

    /// <summary>
    /// Out of range, wrong type and too large for a float (1e400) are treated alike. Two bad values
    /// share one log line, joined by a comma. An empty file counts as not being JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"fieldOfView\":20}", "fieldOfView")]
    [InlineData("{\"fieldOfView\":\"90\"}", "fieldOfView")]
    [InlineData("{\"fieldOfView\":1e400}", "fieldOfView")]
    [InlineData("{\"musicVolume\":1.5,\"effectsVolume\":-0.1}", "musicVolume, effectsVolume")]
    [InlineData("{\"guiScale\":2}", "guiScale")]
    [InlineData("{\"invertMouse\":1,\"fullScreen\":null}", "invertMouse, fullScreen")]
    [InlineData("[1,2]", "the whole file (not an object)")]
    [InlineData("{\"fieldOfView\":", "the whole file (not JSON)")]
    [InlineData("", "the whole file (not JSON)")]
    public void A_bad_value_is_its_default_with_one_log_line_naming_it_and_the_file_is_kept_aside_at_the_next_write(string json, string named)
    {
        File.WriteAllText(OptionsFile.Path, json);
        Log.ClearRecent();
        Assert.Equal(new Options(), OptionsFile.Read());
        var lines = Log.Recent().Where(l => l.Contains("options file")).ToList();
        Assert.Single(lines);
        Assert.Contains(named + " unusable", lines[0]);
        // Reading alone leaves the bad file untouched.
        Assert.Equal(json, File.ReadAllText(OptionsFile.Path));

        // The next write keeps what the player had as options.json.bad.
        OptionsFile.Write(new Options { guiScale = 0.5f });
        Assert.Equal(json, File.ReadAllText(OptionsFile.Path + ".bad"));
        Assert.Equal(0.5f, OptionsFile.Read().guiScale);
    }

    [Fact]
    public void Good_values_beside_a_bad_one_are_kept_and_unknown_keys_are_ignored()
    {
        File.WriteAllText(OptionsFile.Path, "{\"fieldOfView\":80,\"musicVolume\":\"loud\",\"guiScale\":0.5,\"colour\":\"red\",\"fullScreen\":false}");
        var read = OptionsFile.Read();
        // musicVolume is not set here because "loud" must fall back to its default, while the
        // values around it are kept.
        Assert.Equal(new Options { fieldOfView = 80, guiScale = 0.5f, fullScreen = false }, read);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_a_huge_one_is_not_read()
    {
        // Every scene's start reads the options: a missing file is said once a run.
        Log.ClearRecent();
        // Three reads may log the missing file just once.
        for (int scene = 0; scene < 3; scene++) Assert.Equal(new Options(), OptionsFile.Read());
        Assert.False(File.Exists(OptionsFile.Path));
        Assert.Single(Log.Recent(), l => l.Contains("no options file"));

        // The padding keeps the JSON valid but takes it over MaxBytes, so size is the only ground
        // for refusal. Getting 60 instead of 80 shows the content was not used.
        File.WriteAllText(OptionsFile.Path, "{\"fieldOfView\":80," + new string(' ', OptionsFile.MaxBytes) + "}");
        Log.ClearRecent();
        Assert.Equal(new Options(), OptionsFile.Read());
        Assert.Contains(Log.Recent(), l => l.Contains("options file") && l.Contains("damaged"));
    }
}
