namespace Quillmere.Adverts;

/// <summary>Options handed to the advert service at initialisation.</summary>
public sealed class AdvertProperties
{
    /// <summary>Serve test adverts instead of real ones.</summary>
    public bool IsTesting { get; set; } = true;

    /// <summary>Request adverts suited to children.</summary>
    public bool IsForChildDirectedTreatment { get; set; }

    /// <summary>Keep the app's audio muted while an advert plays.</summary>
    public bool IsAppMuted { get; set; }
}
