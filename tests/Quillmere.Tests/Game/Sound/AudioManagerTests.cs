/*
 * Checks that the background music follows the stored sound switch, both at start and when the
 * sound button's event is broadcast. The constructor sets up DataManager, the music source and the
 * AudioManager, but steps no frame, so a test can still write the switch before the first Frames
 * call.
 */
using Quillmere.Engine;
using Quillmere.Game.Events;
using Quillmere.Game.Services;
using Quillmere.Game.Sound;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Game.Sound;

public sealed class AudioManagerTests : EngineFixture
{
    private readonly AudioSource music;

    public AudioManagerTests()
    {
        new SceneObject("Services").AddComponent<DataManager>();
        var audio = new SceneObject("Audio");
        // 22050 samples at 22050 per second make one second of silence, looped so that it does not
        // run out.
        music = audio.AddComponent(new AudioSource { Clip = AudioClip.Create("music", new float[22050], 22050), Loop = true });
        audio.AddComponent(new AudioManager { bgPlayer = music });
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void TheMusicFollowsTheStoredSwitchAtStart(int? stored, bool playing)
    {
        // Null leaves the key unwritten, as on a first run, and the music must then play.
        if (stored is { } value) KeyValueStore.SetInt("SoundOn", value);

        Frames(1);

        Assert.Equal(playing, music.IsPlaying);
        Assert.Contains(LogLines, l => l.EndsWith(playing.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void TheSoundButtonFlipsTheStoredSwitchAndTheMusic()
    {
        Frames(1);

        EventCenter.Broadcast(EventType.SoundBtnClick);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, KeyValueStore.GetInt("SoundOn", -1));

        EventCenter.Broadcast(EventType.SoundBtnClick);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, KeyValueStore.GetInt("SoundOn", -1));
    }
}
