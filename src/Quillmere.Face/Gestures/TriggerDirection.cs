namespace Quillmere.Face.Gestures;

/// <summary>Which way the brows must move to fire.</summary>
public enum TriggerDirection
{
    /// <summary>Only a raise fires (a frown, sleepy lids or a wink never do).</summary>
    RaiseOnly,

    /// <summary>A raise or a lowering fires, as the classic rule does.</summary>
    EitherWay,
}
