/*
 * Follows a camera choice from its text on the command line to the frame producer that serves it.
 * `CameraChoice.TryParse` reads the text, `CameraProducerFactory` turns the choice and a
 * `FrameRequest` into a producer, and `CameraLister` and `VideoDevice` report what the machine
 * has. The device list and the probe that tells whether a device delivers are passed in as
 * functions, so most tests decide for themselves which webcams exist.
 */
using Quillmere.Cameras;
using Quillmere.Cameras.Choice;
using Quillmere.DemoFace;

namespace Quillmere.Tests.Cameras.Choice;

public class CameraChoiceTests
{
    private static readonly DemoFaceSettings Demo = new("astronaut.png", "astronaut.pts", new DemoFaceSchedule());

    [Theory]
    [InlineData("auto", "Auto")]
    [InlineData("AUTO", "Auto")]
    [InlineData("demo", "Demo")]
    [InlineData("0", "Device 0")]
    [InlineData("12", "Device 12")]
    public void KnownValuesAreRead(string text, string expected)
    {
        Assert.True(CameraChoice.TryParse(text, out var choice, out var error));
        Assert.Equal("", error);
        // A device is described with its index and other choices by their type's name, so one
        // string can express each expected result.
        var described = choice switch
        {
            CameraChoice.Device d => $"Device {d.Index}",
            _ => choice.GetType().Name,
        };
        Assert.Equal(expected, described);
    }

    [Fact]
    public void AnExistingFileOrFolderIsPlayed()
    {
        var dir = Directory.CreateTempSubdirectory("quillmere-choice");
        try
        {
            Assert.True(CameraChoice.TryParse(dir.FullName, out var folder, out _));
            Assert.Equal(dir.FullName, Assert.IsType<CameraChoice.File>(folder).Path);
        }
        finally
        {
            // This delete is not recursive and throws if the folder is not empty, so parsing must
            // not have written into it.
            dir.Delete();
        }
    }

    /// <summary>
    /// A negative number is not a device, and a path counts only if it exists. The error quotes the
    /// refused text, even when that is empty, beside the accepted forms.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("/no/such/clip.mp4")]
    [InlineData("")]
    public void AnythingElseIsRefusedWithWhatWasExpected(string text)
    {
        Assert.False(CameraChoice.TryParse(text, out _, out var error));
        Assert.Contains("auto, demo, a device number", error);
        Assert.Contains($"\"{text}\"", error);
    }

    /// <summary>
    /// The probe would accept any device, but the list is empty, so the fallback follows from there
    /// being nothing to probe.
    /// </summary>
    [Fact]
    public void AutoWithoutAWebcamFallsBackToTheDemoFaceAndSaysSo()
    {
        var factory = new CameraProducerFactory(new CameraChoice.Auto(), Demo, () => [], (_, _) => true);
        using var producer = factory.Create(FrameRequest.Default);

        Assert.IsType<DemoFaceFrameProducer>(producer);
        Assert.True(factory.FellBackToDemo);
        Assert.Equal("No camera found — playing the built-in demo face", factory.StatusMessage);
    }

    /// <summary>
    /// Device 0 is listed but fails the probe, as a node that carries only metadata would. Probing
    /// goes in list order and stops at the first success, so 2 is never tried and `probed` is 0, 1.
    /// </summary>
    [Fact]
    public void AutoTakesTheFirstWebcamThatDelivers()
    {
        var probed = new List<int>();
        var factory = new CameraProducerFactory(new CameraChoice.Auto(), Demo,
            () => [new VideoDevice(0, "metadata"), new VideoDevice(1, "cam"), new VideoDevice(2, "cam")],
            (index, _) => { probed.Add(index); return index >= 1; });
        using var producer = factory.Create(FrameRequest.Default);

        Assert.Equal("webcam 1 (/dev/video1)", producer.Description);
        Assert.Equal([0, 1], probed);
        Assert.False(factory.FellBackToDemo);
        Assert.Equal("", factory.StatusMessage);
    }

    /// <summary>
    /// The probe throws, so the test would fail if an explicit choice were probed. The empty device
    /// list shows that the index is not looked up there either.
    /// </summary>
    [Fact]
    public void AnExplicitDeviceIsOpenedWithoutProbingAndIsFrontFacingOnlyAsDeviceZero()
    {
        var factory = new CameraProducerFactory(new CameraChoice.Device(4), Demo, () => [], (_, _) => throw new InvalidOperationException());
        using var producer = factory.Create(FrameRequest.Default);

        Assert.Equal("webcam 4 (/dev/video4)", producer.Description);
        Assert.False(producer.IsFrontFacing);
    }

    /// <summary>
    /// The indexes have gaps on purpose: the device after 0 is 2, the next in the list, not 1.
    /// Asking for the front camera again returns to 0, so repeated changes swap between these two
    /// and never reach 4.
    /// </summary>
    [Fact]
    public void ChangingCameraMovesBetweenTheFrontDeviceAndTheNextOne()
    {
        VideoDevice[] devices = [new(0, "a"), new(2, "b"), new(4, "c")];
        var factory = new CameraProducerFactory(new CameraChoice.Device(0), Demo, () => devices, (_, _) => true);
        var back = FrameRequest.Default with { FrontFacing = false };

        var opened = new List<string>();
        foreach (var request in new[] { FrameRequest.Default, back, FrameRequest.Default, back })
        {
            using var producer = factory.Create(request);
            // Takes the number out of a description such as `webcam 2 (/dev/video2)`.
            opened.Add(producer.Description.Split(' ')[1]);
        }

        Assert.Equal(["0", "2", "0", "2"], opened);
    }

    /// <summary>
    /// The second request asks for a camera that is not front facing, yet the demo face is given
    /// again and still reports itself as front facing.
    /// </summary>
    [Fact]
    public void TheDemoFaceStaysOnACameraChange()
    {
        var factory = new CameraProducerFactory(new CameraChoice.Demo(), Demo, () => [], (_, _) => true);
        using var first = factory.Create(FrameRequest.Default);
        using var second = factory.Create(FrameRequest.Default with { FrontFacing = false });
        Assert.IsType<DemoFaceFrameProducer>(second);
        Assert.True(second.IsFrontFacing);
    }

    [Fact]
    public void TheListShowsEveryDeviceWithItsStateAndTheDemoFace()
    {
        var output = new StringWriter();
        // Device 1 has an empty name and fails the probe, which covers the line without a name and
        // the `does not open` state. The portrait's path does not exist, so the demo face is
        // listed as missing.
        CameraLister.Print(output, "/no/astronaut.png", () => [new VideoDevice(0, "Integrated Camera"), new VideoDevice(1, "")],
            (index, _) => index == 0);
        var text = output.ToString();

        Assert.Contains("0  /dev/video0  Integrated Camera  (delivers frames, front)", text);
        Assert.Contains("1  /dev/video1  (does not open)", text);
        Assert.Contains("demo face (--camera demo): missing", text);

        var none = new StringWriter();
        // With no devices the list says so in words instead of printing nothing, and a null
        // portrait path is accepted.
        CameraLister.Print(none, null, () => [], (_, _) => false);
        Assert.Contains("none: no /dev/video* device exists", none.ToString());
    }

    /// <summary>
    /// A temporary tree plays the part of the system's device folders. `videoX` and `vchiq` have no
    /// index and are left out. The order is by number, so 2 comes before 10, where sorting the
    /// names as text would reverse them.
    /// </summary>
    [Fact]
    public void DeviceNodesAreFoundByIndexWithTheirNames()
    {
        var root = Directory.CreateTempSubdirectory("quillmere-v4l");
        try
        {
            var dev = Directory.CreateDirectory(Path.Combine(root.FullName, "dev")).FullName;
            var sys = Path.Combine(root.FullName, "sys");
            foreach (var name in new[] { "video10", "video2", "videoX", "vchiq" }) File.WriteAllText(Path.Combine(dev, name), "");
            // Only `video2` gets a name file, and its trailing newline must be trimmed; `video10`
            // has none and is still listed, with an empty name.
            Directory.CreateDirectory(Path.Combine(sys, "video2"));
            File.WriteAllText(Path.Combine(sys, "video2", "name"), "USB Camera\n");

            Assert.Equal([new VideoDevice(2, "USB Camera"), new VideoDevice(10, "")], VideoDevice.FindAll(dev, sys));
        }
        finally
        {
            root.Delete(true);
        }
    }
}
