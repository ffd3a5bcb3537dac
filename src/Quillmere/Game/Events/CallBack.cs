namespace Quillmere.Game.Events;

// Delegates already are immutable, ordered lists of (target, method) entries whose equality is
// target plus method, which is exactly what the bus needs from its listener types.

/// <summary>A bus listener without arguments.</summary>
public delegate void CallBack();

/// <summary>A bus listener with one argument.</summary>
public delegate void CallBack<T>(T arg);

/// <summary>A bus listener with two arguments.</summary>
public delegate void CallBack<T, X>(T arg1, X arg2);

/// <summary>A bus listener with three arguments.</summary>
public delegate void CallBack<T, X, Y>(T arg1, X arg2, Y arg3);

/// <summary>A bus listener with four arguments.</summary>
public delegate void CallBack<T, X, Y, Z>(T arg1, X arg2, Y arg3, Z arg4);

/// <summary>A bus listener with five arguments.</summary>
public delegate void CallBack<T, X, Y, Z, W>(T arg1, X arg2, Y arg3, Z arg4, W arg5);
