namespace Quillmere.Cameras;

/// <summary>Why a camera frame source could not deliver frames.</summary>
public enum ErrorCode
{
    UNKNOWN = 0,
    CAMERA_DEVICE_NOT_EXIST = 1,
    TIMEOUT = 2,
}
