using Threefold.Engine;

namespace Vorrel.Promo;

/// <summary>One promotion of another app: its video, still image and where a tap leads.</summary>
[Serializable]
public class PromoData
{
    public string actionType = "";
    public string actionValue = "";
    public string width = "";
    public string height = "";
    public string videoUrl = "";
    public string imageUrl = "";
    public string promoUrl = "";

    // Ours alone: set by the download to files it named inside the data directory. A record from
    // outside that named them would have us read, copy and play any file on the disk.
    [NonSerialized]
    public string VideoFileDownloaded = "";

    [NonSerialized]
    public string ImageFileDownloaded = "";

    [NonSerialized]
    public Texture2D? mCacheTexture;

    public bool IsValid() => !string.IsNullOrEmpty(promoUrl);

    /// <summary>The promotion's picture from its downloaded file, or null when there is none or it is not a picture.</summary>
    public Texture2D? GetImageTexture(bool cache)
    {
        if (mCacheTexture is not null)
        {
            return mCacheTexture;
        }
        if (string.IsNullOrEmpty(ImageFileDownloaded))
        {
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(ImageFileDownloaded);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Promotion image cannot be read: " + exception.Message);
            return null;
        }
        if (!ImageHeader.TryReadSize(bytes, out var pixelWidth, out var pixelHeight, out var extension))
        {
            EngineLog.Warning("Promotion image is neither PNG nor JPEG: " + ImageFileDownloaded);
            return null;
        }
        var picturePath = PicturePath(bytes, extension);
        if (picturePath is null)
        {
            return null;
        }
        var texture = new Texture2D("promo:" + Path.GetFileName(ImageFileDownloaded), picturePath, pixelWidth, pixelHeight);
        if (cache)
        {
            mCacheTexture = texture;
        }
        return texture;
    }

    // Picture loaders choose the decoder by the file's extension, and the download keeps "api":
    // the picture is handed over as a copy named after its real format.
    private string? PicturePath(byte[] bytes, string extension)
    {
        try
        {
            var copy = Path.Combine(TemporaryFiles.RunDirectory, "promo-" + Path.GetFileNameWithoutExtension(ImageFileDownloaded) + extension);
            File.WriteAllBytes(copy, bytes);
            return copy;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Promotion image cannot be prepared: " + exception.Message);
            return null;
        }
    }

    /// <summary>Same promotion: the action, the addresses and the product; sizes and local paths do not count.</summary>
    public static bool operator ==(PromoData? left, PromoData? right)
    {
        if (left is null || right is null)
        {
            return left is null && right is null;
        }
        return left.actionType == right.actionType
            && left.actionValue == right.actionValue
            && left.videoUrl == right.videoUrl
            && left.imageUrl == right.imageUrl
            && left.promoUrl == right.promoUrl;
    }

    public static bool operator !=(PromoData? left, PromoData? right) => !(left == right);

    public override bool Equals(object? obj) => obj is PromoData other && this == other;

    public override int GetHashCode() => HashCode.Combine(actionType, actionValue, videoUrl, imageUrl, promoUrl);
}
