namespace Quillmere.Cameras.Choice;

/// <summary>Prints the cameras <c>--list-cameras</c> shows: every video device, whether it delivers, and the demo face.</summary>
public static class CameraLister
{
    /// <summary>Writes the list to <paramref name="output"/>; the functions replace device discovery in tests.</summary>
    public static void Print(TextWriter output, string? demoImagePath,
        Func<IReadOnlyList<VideoDevice>>? findDevices = null, Func<int, FrameRequest, bool>? delivers = null)
    {
        var devices = (findDevices ?? (() => VideoDevice.FindAll()))();
        var probe = delivers ?? WebcamProbe.Delivers;
        output.WriteLine("Cameras (--camera N):");
        if (devices.Count == 0) output.WriteLine("  none: no /dev/video* device exists");
        foreach (var device in devices)
        {
            var status = probe(device.Index, FrameRequest.Default) ? "delivers frames" : "does not open";
            var name = device.Name.Length > 0 ? $"  {device.Name}" : "";
            var facing = device.Index == 0 ? ", front" : "";
            output.WriteLine($"  {device.Index}  {OpenCvCaptureDevice.DevicePath(device.Index)}{name}  ({status}{facing})");
        }
        var demo = demoImagePath is not null && File.Exists(demoImagePath) ? demoImagePath : "missing: data/astronaut.png not found";
        output.WriteLine($"Built-in demo face (--camera demo): {demo}");
        output.WriteLine("Or a video file or image folder: --camera FILE");
    }
}
