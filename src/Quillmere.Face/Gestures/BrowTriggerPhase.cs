namespace Quillmere.Face.Gestures;

/// <summary>Where a <see cref="BrowTrigger"/> stands.</summary>
public enum BrowTriggerPhase
{
    /// <summary>A face was just found: the fit settles before anything is learnt.</summary>
    Settling,

    /// <summary>Learning how high the brows sit at rest.</summary>
    LearningRest,

    /// <summary>Ready: a raise past the level fires.</summary>
    Armed,

    /// <summary>Fired: waits for the brows to come back down before it can fire again.</summary>
    Latched,
}
