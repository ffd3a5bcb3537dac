namespace Quillmere.Engine;

/// <summary>The parameterless component hooks, as dispatched by the engine.</summary>
internal enum CallbackKind
{
    Awake,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    OnDisable,
    OnDestroy,
    OnBecameInvisible,
}
