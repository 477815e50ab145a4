using Strata.Persistence;
using Strata.Platform;

namespace Strata.Tests.Persistence;

public class SettingsFileTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    const string DefaultJson =
        "{\"loadDistance\":6,\"viewDistance\":3,\"enableThreading\":true,\"enablePostProcessing\":true," +
        "\"enableShadows\":true,\"enableVsync\":true,\"firstTime\":true,\"mouseSensivity\":7}";

    [Fact]
    public void Defaults_are_written_as_compact_json_with_the_eight_keys_in_order()
    {
        SettingsFile.Write(new Settings());
        Assert.Equal(DefaultJson, File.ReadAllText(folder.Root + "/settings.json"));
    }

    [Fact]
    public void A_written_file_reads_back_every_field()
    {
        var s = new Settings
        {
            loadDistance = 2, viewDistance = 9, enableThreading = false, enablePostProcessing = false,
            enableShadows = false, enableVsync = false, firstTime = true, mouseSensivity = 3.5f,
        };
        using var culture = new CultureScope("de-DE");
        SettingsFile.Write(s);
        Assert.Contains("\"mouseSensivity\":3.5", File.ReadAllText(SettingsFile.Path));

        Settings read = SettingsFile.Read();
        Assert.Equal(SettingsFile.ToJson(s), SettingsFile.ToJson(read));
    }

    [Fact]
    public void The_first_run_creates_the_default_file_and_a_later_run_reads_a_hand_edited_one()
    {
        Assert.Equal(DefaultJson, SettingsFile.ToJson(SettingsFile.ReadOrCreate()));
        Assert.Equal(DefaultJson, File.ReadAllText(SettingsFile.Path));

        File.WriteAllText(SettingsFile.Path, DefaultJson.Replace("\"viewDistance\":3", "\"viewDistance\":12"));
        Settings s = SettingsFile.ReadOrCreate();
        s.mouseSensivity = 3.5f;
        s.enableShadows = false;
        SettingsFile.Write(s);

        Settings game = SettingsFile.ReadForGame();
        Assert.Equal((12, 3.5f, false, true), (game.viewDistance, game.mouseSensivity, game.enableShadows, game.firstTime));
    }

    /// <summary>Something other than a settings file where it belongs, the game's first start included.</summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    [InlineData("named pipe")]
    public void Something_other_than_a_file_at_the_settings_path_is_read_once_and_never_written_to(string hazard)
    {
        if (!SaveFileHazards.Plant(hazard, SettingsFile.Path)) return;
        FileEntryKind before = FileEntry.KindAt(SettingsFile.Path);
        Log.ClearRecent();

        Assert.Equal(DefaultJson, SettingsFile.ToJson(SettingsFile.ReadOrCreate()));
        Assert.Equal(DefaultJson, SettingsFile.ToJson(SettingsFile.ReadForGame()));

        Assert.Equal(before, FileEntry.KindAt(SettingsFile.Path));
        Assert.Single(Log.Recent(), l => l.Contains(SettingsFile.Path));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_a_log_line_and_creates_nothing()
    {
        Settings s = SettingsFile.ReadForGame();
        Assert.Equal(DefaultJson, SettingsFile.ToJson(s));
        Assert.Contains(Log.Recent(), l => l.Contains("settings"));
        Assert.False(File.Exists(SettingsFile.Path));
    }

    [Theory]
    [InlineData("{\"viewDistance\":")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"viewDistance\":\"far\"}")]
    [InlineData("{\"viewDistance\":2.5}")]
    public void An_unreadable_file_gives_the_defaults_and_is_left_as_it_is(string text)
    {
        File.WriteAllText(SettingsFile.Path, text);
        Settings s = SettingsFile.ReadForGame();

        Assert.Equal(DefaultJson, SettingsFile.ToJson(s));
        Assert.Equal(text, File.ReadAllText(SettingsFile.Path));
        Assert.Contains(Log.Recent(), l => l.Contains(SettingsFile.Path));
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_unknown_keys_are_ignored()
    {
        File.WriteAllText(SettingsFile.Path, "{\"enableShadows\":false,\"colour\":\"red\"}");
        Settings s = SettingsFile.Read();
        Assert.False(s.enableShadows);
        Assert.Equal(3, s.viewDistance);
        Assert.Equal(7f, s.mouseSensivity);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(100, Settings.MaxViewDistance)]
    [InlineData(Settings.MaxViewDistance + 1, Settings.MaxViewDistance)]
    [InlineData(Settings.MaxViewDistance, Settings.MaxViewDistance)]
    [InlineData(1, 1)]
    public void The_game_clamps_the_view_distance_but_the_file_keeps_its_value(int stored, int used)
    {
        SettingsFile.Write(new Settings { viewDistance = stored });
        Assert.Equal(used, SettingsFile.ReadForGame().viewDistance);
        Assert.Equal(stored, SettingsFile.Read().viewDistance);
        Assert.Equal(stored != used, Log.Recent().Any(l => l.Contains("view distance")));
    }

    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e308")]
    [InlineData("\"NaN\"")]
    [InlineData("\"-Infinity\"")]
    public void A_sensitivity_that_is_not_finite_gets_its_default_once_logged_and_the_file_stays(string number)
    {
        string json = DefaultJson.Replace("\"viewDistance\":3", "\"viewDistance\":9").Replace("\"mouseSensivity\":7", "\"mouseSensivity\":" + number);
        File.WriteAllText(SettingsFile.Path, json);

        // The title reads it at each start, the game once more.
        for (int i = 0; i < 3; i++)
        {
            Settings s = SettingsFile.ReadForGame();
            Assert.Equal((7f, 9), (s.mouseSensivity, s.viewDistance));
        }

        Assert.Equal(json, File.ReadAllText(SettingsFile.Path));
        Assert.Single(Log.Recent(), l => l.Contains("mouseSensivity"));
        Assert.False(AtomicFile.IsDamaged(SettingsFile.Path));
    }

    [Theory]
    [InlineData("0.001")]
    [InlineData("250")]
    [InlineData("-3")]
    [InlineData("3.4e38")]
    public void A_finite_hand_edited_sensitivity_is_used_as_it_is(string number)
    {
        File.WriteAllText(SettingsFile.Path, DefaultJson.Replace("\"mouseSensivity\":7", "\"mouseSensivity\":" + number));
        Assert.Equal(float.Parse(number, System.Globalization.CultureInfo.InvariantCulture), SettingsFile.Read().mouseSensivity);
        Assert.Empty(Log.Recent());
    }

    [Fact]
    public void A_settings_file_that_does_not_parse_is_logged_once_and_kept_as_bad_when_the_settings_are_saved()
    {
        const string broken = "{\"viewDistance\":9,";
        File.WriteAllText(SettingsFile.Path, broken);

        for (int i = 0; i < 3; i++) Assert.Equal(DefaultJson, SettingsFile.ToJson(SettingsFile.Read()));
        Assert.Equal(broken, File.ReadAllText(SettingsFile.Path));
        Assert.Single(Log.Recent(), l => l.Contains(SettingsFile.Path));

        SettingsFile.Write(new Settings());
        Assert.Equal(broken, File.ReadAllText(SettingsFile.Path + ".bad"));
    }
}
