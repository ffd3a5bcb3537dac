/*
 * Checks how the game's saved settings map to the integer key-value store. The tests go through
 * the properties on one side and the raw keys on the other, so both the key names and the stored
 * form are pinned; renaming a key would lose players' saved values.
 */
using Quillmere.Engine;
using Quillmere.Game.Services;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Game.Services;

public sealed class DataManagerTests : EngineFixture
{
    private readonly DataManager data;

    public DataManagerTests() => data = new SceneObject("Data").AddComponent<DataManager>();

    [Fact]
    public void AFreshInstallationHasSoundAndShakeOnAndNoLives()
    {
        Assert.True(data.SoundOn);
        Assert.True(data.ShakeOn);
        Assert.Equal(0, data.Hp);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneReadsAsOn(int stored, bool expected)
    {
        KeyValueStore.SetInt("SoundOn", stored);
        KeyValueStore.SetInt("ShakeOn", stored);

        Assert.Equal(expected, data.SoundOn);
        Assert.Equal(expected, data.ShakeOn);
    }

    [Fact]
    public void SwitchesAreStoredAsOneAndZero()
    {
        // Starting from 2, which reads as off, shows that the setter really writes 1. The -9
        // fallback tells a missing key from a stored 0.
        KeyValueStore.SetInt("SoundOn", 2);
        data.SoundOn = true;
        data.ShakeOn = false;

        Assert.Equal(1, KeyValueStore.GetInt("SoundOn", -9));
        Assert.Equal(0, KeyValueStore.GetInt("ShakeOn", -9));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void LivesAreStoredUnchangedAndUnclamped(int lives)
    {
        // Zero, negative and very large counts are the caller's concern: the property passes
        // values through without limits.
        data.Hp = lives;
        Assert.Equal(lives, data.Hp);
        Assert.Equal(lives, KeyValueStore.GetInt("HP", 0));
    }
}
