/*
 * Plays AudioSource components in a Runtime whose back end makes no sound, and checks that the
 * source's own state and the back end's voices agree. Each test creates its own World, makes
 * sources through it, and advances time in steps of 0.02 seconds. Play, Stop and seeking are
 * checked straight after the call, while changes of volume, pitch and pause are checked on the
 * voice after at least one more frame. Run lengths are chosen to stop a frame or two on either
 * side of a clip's end.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 50f;

    /// <summary>
    /// Owns the runtime for one test. The cast in the constructor requires the audio system to be
    /// running on the null back end, and throws if it is on another, since the tests read voices
    /// that only this type exposes.
    /// </summary>
    private sealed class World
    {
        public readonly Runtime Rt = new(5) { RethrowComponentErrors = true };
        public readonly AudioSystem Audio;
        public readonly NullAudioBackend Backend;

        public World()
        {
            Rt.BeginScene("test");
            Audio = Rt.GetSystem<AudioSystem>();
            Backend = (NullAudioBackend)Audio.Backend;
        }

        /// <summary>
        /// Returns a source that has not been started. A null clip is allowed, which the test of
        /// playing without one relies on.
        /// </summary>
        public AudioSource Source(AudioClip? clip, bool loop = false, float pitch = 1f)
        {
            var o = Rt.CreateObject("Speaker");
            var s = o.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = loop;
            s.pitch = pitch;
            return s;
        }

        public void Run(float seconds)
        {
            var n = (int)MathF.Round(seconds / Dt);
            for (var i = 0; i < n; i++) Rt.Frame(Dt);
        }

        /// <summary>
        /// Asserts that the voice exists before returning it, so a source that has already stopped
        /// fails with a clear message and not on default values.
        /// </summary>
        public NullAudioBackend.VoiceState Voice(AudioSource s)
        {
            Assert.True(Backend.TryGet(s.VoiceId, out var v), "the back end has no voice for the source");
            return v;
        }
    }

    private static AudioClip Clip(float seconds) => AudioClip.Silence("c", seconds);

    [Fact]
    public void Play_and_stop_are_mirrored_on_the_back_end()
    {
        var w = new World();
        var clip = Clip(1f);
        var s = w.Source(clip);
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Same(clip, w.Voice(s).Clip);
        w.Run(0.3f);
        Assert.Equal(0.3f, s.time, 4);
        Assert.Equal(s.time, w.Voice(s).Time, 4);

        s.Stop();
        Assert.False(s.isPlaying);
        // Stop takes effect without a frame: the time returns to zero and the voice is gone at
        // once.
        Assert.Equal(0f, s.time);
        Assert.Equal(0, w.Backend.VoiceCount);
    }

    [Fact]
    public void Play_without_a_clip_or_on_an_inactive_object_does_nothing()
    {
        var w = new World();
        var none = w.Source(null);
        none.Play();
        var hidden = w.Source(Clip(1f));
        hidden.gameObject.SetActive(false);
        hidden.Play();
        hidden.PlayOneShot(Clip(1f));
        Assert.False(none.isPlaying);
        Assert.False(hidden.isPlaying);
        Assert.Equal(0, w.Backend.PlayCount);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end()
    {
        var w = new World();
        var s = w.Source(Clip(0.5f));
        s.Play();
        // 23 frames reach 0.46, just short of the end; three more reach 0.52, just past it. Ending
        // naturally leaves the same state as Stop, with the time at zero and no voice.
        w.Run(0.46f);
        Assert.True(s.isPlaying);
        Assert.Equal(1, w.Backend.VoiceCount);
        w.Run(0.06f);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.Equal(0, w.Backend.VoiceCount);
        Assert.Equal(0, w.Audio.ActiveSourceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_the_back_end_in_step()
    {
        var w = new World();
        var s = w.Source(Clip(0.5f), loop: true);
        s.Play();
        w.Run(1.2f);
        Assert.True(s.isPlaying);
        // 1.2 seconds is two full passes of 0.5 and 0.2 into the third. The remainder is kept at
        // each wrap; resetting to zero would drift away from the back end.
        Assert.Equal(0.2f, s.time, 3);
        Assert.Equal(s.time, w.Voice(s).Time, 3);

        s.loop = false; // switched off while playing: this pass is the last
        // From 0.2 this goes on to 0.48, still inside the last pass, and the next 0.04 crosses the
        // end.
        w.Run(0.28f);
        Assert.True(s.isPlaying);
        Assert.False(w.Voice(s).Loop);
        w.Run(0.04f);
        Assert.False(s.isPlaying);
        Assert.Equal(0, w.Backend.VoiceCount);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void Pitch_sets_how_fast_the_clip_runs_out(float pitch, float seconds)
    {
        var w = new World();
        var s = w.Source(Clip(1f), pitch: pitch);
        s.Play();
        // The clip lasts 1 / pitch seconds, and the checks fall two frames before that and one
        // after it. At pitch 2, 0.46 seconds plays 0.92 of the clip and 0.52 would play 1.04.
        w.Run(seconds - 2 * Dt);
        Assert.True(s.isPlaying);
        Assert.Equal(pitch, w.Voice(s).Pitch);
        w.Run(3 * Dt);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_pitch_change_while_playing_speeds_up_the_rest_of_the_clip()
    {
        var w = new World();
        var s = w.Source(Clip(1f));
        s.Play();
        w.Run(0.4f);
        s.pitch = 2f;
        w.Run(0.2f); // 0.4 more of the clip
        Assert.Equal(0.8f, s.time, 3);
        Assert.Equal(2f, w.Voice(s).Pitch);
        Assert.Equal(s.time, w.Voice(s).Time, 3);
        // 0.12 seconds at double speed adds 0.24, taking the position from 0.8 past the end.
        w.Run(0.12f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_goes_on_from_there()
    {
        var w = new World();
        var s = w.Source(Clip(1f));
        s.Play();
        w.Run(0.3f);
        s.Pause();
        // The wait is as long as the whole clip, so a source whose time kept running would have
        // ended. The voice stays known to the back end while paused, merely not playing.
        w.Run(1f);
        Assert.False(s.isPlaying);
        Assert.Equal(0.3f, s.time, 3);
        Assert.False(w.Backend.IsPlaying(s.VoiceId));
        s.UnPause();
        w.Run(0.2f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 3);
        Assert.Equal(s.time, w.Voice(s).Time, 3);
    }

    [Fact]
    public void The_game_pause_holds_game_sounds_but_not_those_that_ignore_it()
    {
        var w = new World();
        var game = w.Source(Clip(2f));
        var menu = w.Source(Clip(2f));
        menu.ignorePause = true;
        game.Play();
        menu.Play();
        w.Run(0.2f);
        // Frames keep coming at the same step while scaled time stands still. The menu source goes
        // on by real frame time, 0.2 + 0.5 = 0.7, and the game source stays at 0.2.
        w.Rt.Time.TimeScale = 0f;
        w.Run(0.5f);
        Assert.Equal(0.2f, game.time, 3);
        Assert.Equal(0.7f, menu.time, 3);
        Assert.False(w.Backend.IsPlaying(game.VoiceId));
        Assert.True(w.Backend.IsPlaying(menu.VoiceId));
        Assert.Equal(game.time, w.Voice(game).Time, 3);
        Assert.Equal(menu.time, w.Voice(menu).Time, 3);
        Assert.True(game.isPlaying); // held, not paused by anyone

        w.Rt.Time.TimeScale = 1f;
        w.Run(0.1f);
        Assert.Equal(0.3f, game.time, 3);
        Assert.True(w.Backend.IsPlaying(game.VoiceId));
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_end_on_their_own_and_stop_with_the_source()
    {
        var w = new World();
        var main = Clip(2f);
        var shot = Clip(0.3f);
        var s = w.Source(main, loop: true);
        // Two shots of the same clip get a voice each, beside the main one. After 0.34 seconds
        // both have passed their 0.3 second length and are gone, without touching the looping
        // clip.
        s.Play();
        s.PlayOneShot(shot);
        s.PlayOneShot(shot);
        Assert.Equal(2, w.Backend.CountPlaying(shot));
        w.Run(0.34f);
        Assert.Equal(0, w.Backend.CountPlaying(shot));
        Assert.Equal(0, w.Audio.OneShotCount);
        Assert.True(s.isPlaying);

        s.PlayOneShot(shot);
        // Stop covers the one-shots as well as the main voice, so no voice at all is left.
        s.Stop();
        Assert.Equal(0, w.Backend.VoiceCount);
        Assert.Equal(0, w.Audio.OneShotCount);
    }

    [Fact]
    public void Playing_again_restarts_the_main_voice_instead_of_adding_one()
    {
        var w = new World();
        var s = w.Source(Clip(1f));
        s.Play();
        w.Run(0.5f);
        s.Play();
        Assert.Equal(0f, s.time);
        // A second voice here would mean that the first was left playing underneath.
        Assert.Equal(1, w.Backend.VoiceCount);
        Assert.Equal(1, w.Audio.ActiveSourceCount);
    }

    [Fact]
    public void Hiding_the_object_stops_its_sound_and_play_on_awake_starts_it_when_shown()
    {
        var w = new World();
        var o = w.Rt.CreateObject("Radio");
        // Hidden before the source is added, so that the clip and playOnAwake are both in place
        // when the object is first shown.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.clip = Clip(5f);
        s.playOnAwake = true;
        Assert.False(s.isPlaying);
        o.SetActive(true);
        Assert.True(s.isPlaying);
        w.Run(0.2f);
        o.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, w.Backend.VoiceCount);
    }

    [Fact]
    public void Ending_the_scene_silences_everything()
    {
        var w = new World();
        w.Source(Clip(5f), loop: true).Play();
        w.Source(Clip(5f)).PlayOneShot(Clip(1f));
        // Beginning the next scene ends the current one, which has to release both a looping main
        // voice and a one-shot.
        w.Rt.BeginScene("next");
        Assert.Equal(0, w.Backend.VoiceCount);
        Assert.Equal(0, w.Audio.ActiveSourceCount);
        Assert.Equal(0, w.Audio.OneShotCount);
    }

    [Theory]
    [InlineData(0f, 30f, 1f)]     // 2D: distance does not matter
    [InlineData(1f, 0.5f, 1f)]    // inside the min distance
    [InlineData(1f, 25.5f, 0.5f)] // half way from 1 to 50
    [InlineData(1f, 60f, 0f)]     // beyond the max distance
    [InlineData(0.5f, 60f, 0.5f)] // half spatial: half the fade
    public void Volume_fades_with_distance_by_the_spatial_blend(float blend, float distance, float expected)
    {
        // The fade is linear between the two distances: (50 - 25.5) / (50 - 1) = 0.5. The blend
        // sets how much of the fade applies, so at 0.5 a full fade still leaves 1 - 0.5 * 1 = 0.5.
        // The source stands off the origin so that only its distance from the listener can give
        // these values.
        var w = new World();
        var s = w.Source(Clip(1f));
        s.spatialBlend = blend;
        s.transform.Position = new Vector3(3f, 0f, 4f);
        var listener = new Vector3(3f, 0f, 4f + distance);
        Assert.Equal(expected, s.Volume3D(listener), 4);
        s.volume = 0.5f;
        Assert.Equal(expected * 0.5f, s.Volume3D(listener), 4);
        s.mute = true;
        Assert.Equal(0f, s.Volume3D(listener));
    }

    [Fact]
    public void The_back_end_hears_the_volume_at_the_listener_as_things_move()
    {
        var w = new World();
        var ears = w.Rt.CreateObject("Camera");
        ears.AddComponent<AudioListener>();
        var s = w.Source(Clip(5f), loop: true);
        s.spatialBlend = 1f;
        s.minDistance = 1f;
        s.maxDistance = 11f;
        s.Play();
        w.Run(Dt);
        Assert.Equal(1f, w.Voice(s).Volume, 4);
        // At 6 from the source the fade is (11 - 6) / (11 - 1) = 0.5.
        ears.Transform.Position = new Vector3(0f, 0f, 6f);
        w.Run(Dt);
        Assert.Equal(0.5f, w.Voice(s).Volume, 4);
        s.volume = 0.8f;
        ears.SetActive(false); // no listener: distance no longer applies
        w.Run(Dt);
        Assert.False(w.Audio.HasListener);
        Assert.Equal(0.8f, w.Voice(s).Volume, 4);
    }

    [Fact]
    public void A_clip_played_at_a_point_plays_there_and_its_object_goes_when_the_clip_ends()
    {
        var w = new World();
        var clip = Clip(0.5f);
        var s = w.Audio.PlayClipAt(clip, new Vector3(10f, 0f, 2f), 0.7f)!;
        // Kept because the object is destroyed once the clip ends, and its existence is checked
        // after that.
        var o = s.gameObject;
        Assert.True(s.isPlaying);
        Assert.Equal(new Vector3(10f, 0f, 2f), o.Transform.Position);
        Assert.Equal(0.7f, s.volume);
        Assert.Equal(1f, s.spatialBlend);
        w.Run(0.46f);
        Assert.True(o.Exists());
        Assert.True(s.isPlaying);
        w.Run(0.06f);
        Assert.False(o.Exists());
        Assert.Equal(0, w.Backend.VoiceCount);
        // A null clip gives no source at all, so callers must allow for a null result.
        Assert.Null(w.Audio.PlayClipAt(null, Vector3.Zero));
    }

    [Fact]
    public void Seeking_moves_the_main_voice_and_stays_inside_the_clip()
    {
        var w = new World();
        var s = w.Source(Clip(1f));
        s.Play();
        s.time = 0.75f;
        Assert.Equal(0.75f, w.Voice(s).Time, 4);
        w.Run(0.2f);
        Assert.True(s.isPlaying);
        // A seek past the end is held just below the clip's length and does not stop the source
        // there; the next frame carries it over the end.
        s.time = 5f;
        Assert.True(s.time < 1f);
        w.Run(Dt);
        Assert.False(s.isPlaying);
    }

    // channel, master, that channel's volume -> what a playing source of volume 0.8 is sent (the other channels at 1)
    [Theory]
    [InlineData(AudioChannel.Effects, 0.5f, 1f, 0.4f)]
    [InlineData(AudioChannel.Voice, 1f, 0.5f, 0.4f)]
    [InlineData(AudioChannel.Ambience, 0.5f, 0.5f, 0.2f)]
    [InlineData(AudioChannel.Voice, 0f, 1f, 0f)]
    public void The_players_volumes_scale_a_playing_source_at_the_next_frame(AudioChannel channel, float master, float own, float sent)
    {
        // The volumes multiply: 0.8 * 0.5 * 0.5 = 0.2 in the Ambience row. The source is already
        // playing when they change, so the new value has to reach an existing voice and not only
        // one started later.
        var w = new World();
        var s = w.Source(Clip(5f), loop: true);
        s.volume = 0.8f;
        s.channel = channel;
        s.Play();
        w.Run(0.1f);
        Assert.Equal(0.8f, w.Voice(s).Volume, 4);
        w.Audio.MasterVolume = master;
        w.Audio.SetChannelVolume(channel, own);
        w.Run(0.1f);
        Assert.Equal(sent, w.Voice(s).Volume, 4);
    }
}
