namespace Quillmere.Game.Events;

/// <summary>Readable listener type names for the bus's error messages, e.g. "CallBack&lt;Int32&gt;".</summary>
internal static class CallBackTypeName
{
    /// <summary>The type's name with its type arguments written out.</summary>
    public static string Of(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }
}
