using Quillmere.Engine;

namespace Quillmere.Game.Services;

/// <summary>
/// Base of the scene components of which the game keeps exactly one, reached through
/// <see cref="Instance"/>. A duplicate removes its whole scene object at creation.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? m_instance;

    static Singleton() => SingletonSlots.Register(() => m_instance = null);

    /// <summary>Keep this object when another scene is loaded.</summary>
    public bool DontDestroy;

    /// <summary>The registered instance, or null (also once it has been destroyed).</summary>
    // The slot outlives its scene; a destroyed instance must not be handed out, or callers' `?.` would reach it.
    public static T? Instance => m_instance == null ? null : m_instance;

    /// <inheritdoc />
    protected override void Awake()
    {
        // A destroyed instance compares equal to null, so each new scene's first copy takes the slot.
        if (m_instance == null)
            m_instance = (T)this;
        else
            SceneObject.Destroy(SceneObject);
        if (DontDestroy) SceneObject.DontDestroyOnLoad();
    }
}
