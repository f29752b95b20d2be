/*
 * Builds a small live scene, an animated figure with a looping voice and a listener, and requires
 * that its frames allocate nothing on the heap. Objects and components come first, then playback
 * is started, and only then does the local frame loop go to the allocation counter, which runs it.
 * The loop drives the two systems directly, so nothing else of the runtime is measured.
 */
using Vyzhit.Engine;
using Vyzhit.Engine.Tests.Animation;
using Vyzhit.Testing;

namespace Vyzhit.Engine.Tests.Audio;

/// <summary>The animation and audio systems' frames allocate nothing once everything is playing.</summary>
public class SteadyFrameTests
{
    [Fact]
    public void Animation_and_audio_frames_allocate_nothing_in_steady_state()
    {
        var rt = new Runtime(1) { RethrowComponentErrors = true };
        rt.BeginScene("test");
        var zombie = rt.CreateObject("Zombie");
        foreach (var part in new[] { TestRig.Body, TestRig.Head, TestRig.LeftArm, TestRig.RightArm, TestRig.LeftLeg, TestRig.RightLeg, TestRig.Blow })
            rt.CreateObject(part, zombie.Transform);
        var anim = zombie.AddComponent<Animator>();
        anim.Set = TestRig.Figure();
        var voice = zombie.AddComponent<AudioSource>();
        voice.clip = AudioClip.Silence("groan", 1.3f);
        voice.loop = true;
        voice.spatialBlend = 1f;
        rt.CreateObject("Camera").AddComponent<AudioListener>();
        var animation = rt.GetSystem<AnimationSystem>();
        var audio = rt.GetSystem<AudioSystem>();

        voice.Play();
        anim.SetBool("Attack", true);

        void Frames()
        {
            for (var i = 0; i < 500; i++)
            {
                // Run flips every 100 frames and Attack every 50, so each pass meets all four
                // combinations: frames 0-49 have both, 50-99 Run alone, 100-149 Attack alone,
                // 150-199 neither.
                anim.SetBool("Run", (i / 100) % 2 == 0); // state changes, blends and blow sweeps too
                anim.SetBool("Attack", (i / 50) % 2 == 0);
                voice.pitch = 1f + (i % 10) * 0.05f;
                zombie.Transform.Position = new System.Numerics.Vector3(i * 0.01f, 0f, 0f);
                animation.Frame(0.02f);
                audio.Frame(0.02f);
            }
        }

        // The warm-up passes compile every path and grow every buffer.
        Assert.Equal(0, Allocations.Steady(Frames, warmups: 1));
    }
}
