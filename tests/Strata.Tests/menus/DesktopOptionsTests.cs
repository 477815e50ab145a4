/*
 * Drives a headless game to check that the desktop options survive scene starts, act at once when
 * changed and reach the options file. xUnit builds a new instance per test, so a test has its own
 * game, disposed at its end. Input goes in through the engine, Step runs the frames that act on
 * it, and the outcome is read back from the screen, audio, camera and OptionsFile. Stored options
 * must be written before Start, since the scene start applies them.
 */
using Strata.Menus;
using Strata.Persistence;
using Strata.Platform;
using PlayerBody = Strata.Players.Player;
using Strata.Tests.Scenes;

namespace Strata.Tests.Menus;

public class DesktopOptionsTests : IDisposable
{
    readonly HeadlessGame game = new("strata-options");

    public void Dispose() => game.Dispose();

    ScreenSettings Screen => game.Engine.Screen;

    /// <summary>
    /// Down for one frame and up for the next, so that a second tap of the same key counts as a new
    /// press.
    /// </summary>
    void Tap(Key key)
    {
        game.Engine.Input.SetKey(key, true);
        game.Step();
        game.Engine.Input.SetKey(key, false);
        game.Step();
    }

    [Fact]
    public void F11_stores_the_choice_and_every_scene_start_honours_it()
    {
        game.Start("MainMenu");
        Assert.True(Screen.FullScreen);

        Tap(Key.F11);
        Assert.False(Screen.FullScreen);
        Assert.False(OptionsFile.Read().fullScreen);

        // Something else sets it back; the next scene start puts the stored choice in again.
        Screen.FullScreen = true;
        game.Start("main");
        Assert.False(Screen.FullScreen);

        Tap(Key.F11);
        Assert.True(OptionsFile.Read().fullScreen);
        game.Start("MainMenu");
        Assert.True(Screen.FullScreen);
    }

    [Fact]
    public void A_run_started_windowed_keeps_its_window_at_scene_start_until_F11_asks_otherwise()
    {
        OptionsFile.Write(new Options { fullScreen = true });
        Screen.StartedWindowed = true;
        Screen.FullScreen = false;
        game.Start("MainMenu");
        Assert.False(Screen.FullScreen);

        // F11 goes from windowed to full screen here, and from then on the scene start follows the
        // store again.
        Tap(Key.F11);
        game.Start("main");
        Assert.True(Screen.FullScreen);
        Assert.True(OptionsFile.Read().fullScreen);
    }

    [Fact]
    public void The_stored_options_are_in_effect_from_the_scene_start_and_a_change_applies_at_once_and_is_written()
    {
        OptionsFile.Write(new Options { fieldOfView = 90, invertMouse = true, musicVolume = 0.5f, effectsVolume = 0.25f, guiScale = 0.75f });
        game.Start("main");
        var canvas = game.Engine.FindObjectOfType<Canvas>()!;
        // Divides the stored 0.75 out again to get the scale at 1, so the later check can expect
        // exactly half of it.
        float fullScale = canvas.ScaleFactor / 0.75f;
        Assert.Equal(90f, Camera.Main!.FieldOfView);
        Assert.True(PlayerBody.invertLook);
        Assert.Equal((0.5f, 0.25f), (game.Engine.Audio.MusicGain, game.Engine.Audio.EffectsGain));
        Assert.Equal(0.75f, Screen.GuiScale);

        var slot = game.Engine.FindObjectOfType<Button>()!.SceneObject.Transform;
        var before = slot.LocalPosition;
        DesktopOptions.Change(game.Engine, o => { o.guiScale = 0.5f; o.fieldOfView = 70; o.invertMouse = false; o.musicVolume = 1f; });
        game.Step();
        Assert.Equal(fullScale * 0.5f, canvas.ScaleFactor, 4);
        // A new GUI scale changes the canvas factor only; the slot's place within its parent stays
        // put.
        Assert.Equal(before, slot.LocalPosition);
        Assert.Equal(70f, Camera.Main!.FieldOfView);
        Assert.False(PlayerBody.invertLook);
        Assert.Equal(1f, game.Engine.Audio.MusicGain);
        Assert.Equal(new Options { fieldOfView = 70, musicVolume = 1f, effectsVolume = 0.25f, guiScale = 0.5f }, OptionsFile.Read());
    }

    [Fact]
    public void Inverted_look_turns_the_view_the_other_way_up_and_down()
    {
        game.Start("main", 5);
        var player = game.Engine.FindObjectOfType<PlayerBody>()!;
        var input = game.Engine.Input;
        input.CursorLocked = true;
        game.Step(2);
        // Measures the change in pitch, so the second reading does not depend on where the first
        // left the view.
        float PitchAfterMouseUp()
        {
            float before = player.pitch;
            input.MouseDelta = new Vec2(0, 10);
            game.Step(3);
            return player.pitch - before;
        }
        float upright = PitchAfterMouseUp();
        PlayerBody.invertLook = true;
        float inverted = PitchAfterMouseUp();
        // Without this check a view that never turned would pass the next line, as -0 equals 0.
        Assert.NotEqual(0f, upright);
        Assert.Equal(-upright, inverted, 3);
    }
}
