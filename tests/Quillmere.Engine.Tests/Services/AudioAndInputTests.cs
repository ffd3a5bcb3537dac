/*
 * Checks that audio playback state and injected input advance with the engine's frames, with no
 * real device needed. Each test queues or starts something, runs a set number of frames and then
 * looks at the outcome.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Services;

public sealed class AudioAndInputTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void SilentAudioSourcePlaysForTheClipsLengthLoopsAndStops()
    {
        var source = new SceneObject("player").AddComponent<AudioSource>();
        Assert.False(source.IsPlaying);
        source.Play(); // no clip: nothing happens
        Assert.False(source.IsPlaying);

        // 4410 samples at 44100 per second last 0.1 s, which the ten frames below must cover.
        source.Clip = AudioClip.Create("jump", new float[4410], 44100);
        source.Play();
        Assert.True(source.IsPlaying);
        engine.Context.RunFrames(10);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Six times the frames that ended the clip before, so only looping can keep it playing.
        engine.Context.RunFrames(60);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        // Started again because Stop left it silent; otherwise the check after deactivation would
        // prove nothing.
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void InjectedInputLastsExactlyOneFrame()
    {
        var probe = new SceneObject("probe").AddComponent<InputProbe>();
        engine.Context.Input.QueueKeyUp(Key.Space);
        engine.Context.Input.QueueMouseButtonDown(0);
        engine.Context.Input.QueueTouch(new Vector2(10, 10));
        engine.Context.RunFrames(2);
        // Two entries also show that Update ran once per frame.
        Assert.Equal([(true, true, 1), (false, false, 0)], probe.Seen);
    }

    private sealed class InputProbe : Component
    {
        public List<(bool SpaceUp, bool Click, int Touches)> Seen { get; } = [];
        /// <summary>
        /// Samples are taken inside Update, while the frame's input is still current.
        /// </summary>
        protected override void Update() => Seen.Add((Input.GetKeyUp(Key.Space), Input.GetMouseButtonDown(0), Input.TouchCount));
    }
}
