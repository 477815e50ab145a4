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
}
