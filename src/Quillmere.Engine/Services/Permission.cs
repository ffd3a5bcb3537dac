namespace Quillmere.Engine;

/// <summary>Runtime permissions. Desktop platforms grant everything; a posed mobile platform answers as the engine options say.</summary>
public static class Permission
{
    /// <summary>The camera permission.</summary>
    public const string Camera = "android.permission.CAMERA";

    /// <summary>Whether the permission has been granted.</summary>
    public static bool HasUserAuthorizedPermission(string permission) => EngineContext.Current.IsPermissionGranted(permission);

    /// <summary>Asks the user; the answer arrives in the next frame.</summary>
    public static PermissionRequest RequestUserPermission(string permission) => EngineContext.Current.RequestPermission(permission);
}
