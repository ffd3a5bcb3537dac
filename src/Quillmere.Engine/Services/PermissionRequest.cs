namespace Quillmere.Engine;

/// <summary>A pending answer to a permission request; answered at the start of a later frame.</summary>
public sealed class PermissionRequest
{
    internal PermissionRequest(string permission, int answerFrame, bool granted)
    {
        Permission = permission;
        AnswerFrame = answerFrame;
        WillGrant = granted;
    }

    internal int AnswerFrame { get; }
    internal bool WillGrant { get; }

    /// <summary>The permission asked for.</summary>
    public string Permission { get; }

    /// <summary>True once the user has answered.</summary>
    public bool IsDone => EngineContext.Current.Clock.FrameCount >= AnswerFrame;

    /// <summary>True when answered and granted.</summary>
    public bool Granted => IsDone && WillGrant;
}
