/*
 * Checks how DataManager turns the two switches and the life count into integers in KeyValueStore
 * and back. Tests either write a raw value under a key and read the property, or set the property
 * and read the key, so reading and writing are checked apart. xUnit builds a new instance of the
 * class for each test, so the constructor gives every case its own DataManager.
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
        // The 2 stored first reads as off, so the 1 found below can only come from the setter.
        KeyValueStore.SetInt("SoundOn", 2);
        data.SoundOn = true;
        data.ShakeOn = false;

        Assert.Equal(1, KeyValueStore.GetInt("SoundOn", -9));
        Assert.Equal(0, KeyValueStore.GetInt("ShakeOn", -9));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(DataManager.MaxHp, DataManager.MaxHp)]
    [InlineData(int.MaxValue, DataManager.MaxHp)]
    public void LivesAreKeptBetweenNoneAndTheMost(int lives, int kept)
    {
        data.Hp = lives;
        Assert.Equal(kept, data.Hp);
        // Reading the key too shows that the clamp happens on writing: -3 is stored as 0, not just
        // read as 0.
        Assert.Equal(kept, KeyValueStore.GetInt("HP", 0));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(7, 7)]
    [InlineData(1_000_000, DataManager.MaxHp)]
    public void StoredLivesOutsideTheRangeReadAsTheNearestBound(int stored, int read)
    {
        KeyValueStore.SetInt("HP", stored);
        Assert.Equal(read, data.Hp);
    }
}
