namespace Tangleleap.Platform.Assets;

/// <summary>
/// An asset that is missing or cannot be read: a sound clip, a track, a sheet description, or a sound cue that the
/// cue table does not name. The message names the asset (its resource path or cue name) and the problem.
/// </summary>
/// <remarks>An <see cref="IOException"/>, so that the places which report a file that cannot be read report this too.</remarks>
public sealed class AssetException : IOException
{
    public AssetException(string asset, string problem, Exception? inner = null) : base($"{asset}: {problem}", inner) => Asset = asset;

    /// <summary>The resource path or cue name the problem is about.</summary>
    public string Asset { get; }
}
