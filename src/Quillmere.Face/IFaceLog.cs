namespace Quillmere.Face;

/// <summary>Where the face library's diagnostic lines go; handed in by whoever builds its parts.</summary>
public interface IFaceLog
{
    /// <summary>A diagnostic line.</summary>
    void Info(string line);

    /// <summary>A line about something that went wrong.</summary>
    void Error(string line);
}
