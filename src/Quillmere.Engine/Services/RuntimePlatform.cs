namespace Quillmere.Engine;

/// <summary>The platform the app runs on (tests may pose as a mobile one).</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhone,
}
