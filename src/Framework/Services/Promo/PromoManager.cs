/*
 * Takes a promotion record as JSON, fetches its two files and plays the video. OnReceivePromoData
 * stores a changed record in Data, stops the running routine, aborts its transfer and starts
 * CRDownload, which deletes files of other promotions, fetches what is missing through one shared
 * temporary file, fills in the local paths and raises EventOnDataDownloaded. PlayVideoFullscreen
 * needs those paths, so it only works once that routine has finished. mDownloadThread and
 * mWebRequest carry the state between an old routine and the one that replaces it.
 */
using System.Collections;
using System.Globalization;
using Threefold.Engine;
using Vorrel.UI;
using Threefold.Platform;

namespace Vorrel.Promo;

/// <summary>
/// Keeps the current cross-promotion, downloads its video and image into the data directory over
/// a local network only, removes stale downloads, and plays the video full screen or inside a
/// picture element. Acts only when a caller hands it a promotion record.
/// </summary>
public class PromoManager : SingletonMono<PromoManager>
{
    /// <summary>
    /// Hands over an action that drops all subscribers of the two static events, which would
    /// otherwise outlive any single manager.
    /// </summary>
    static PromoManager() => StaticState.Register(() =>
    {
        EventOnDataChanged = null;
        EventOnDataDownloaded = null;
    });

    public const string PromoTempFile = "promodownload.temp";
    public const string VideoFileExtension = "mp4";
    public const string ImageFileExtension = "api";

    public PromoData? Data;
    /// <summary>
    /// Seconds to pause after a failed transfer before going on to the next file; the failed one is
    /// not tried again in that run.
    /// </summary>
    public float ErrorWaitTime = 3f;

    /// <summary>Seconds one file may take to arrive; a stalled transfer must not hold every later promotion.</summary>
    public float DownloadTimeLimit = 120f;

    /// <summary>The largest file kept; a promotion video of a few tens of MB is plenty.</summary>
    public long MaxDownloadBytes = 64L * 1024 * 1024;
    protected Routine? mDownloadThread;
    /// <summary>
    /// The transfer in flight. Stopping the routine does not clear it, which is how the next
    /// routine knows that it has something to wait for.
    /// </summary>
    protected WebRequest? mWebRequest;

    public static Action? EventOnDataChanged;
    public static Action? EventOnDataDownloaded;

    public virtual bool IsDownloading => mDownloadThread is not null;

    /// <summary>The data directory followed by "/".</summary>
    public static string DownloadDirectory => PlatformServices.PersistentDataPath + "/";

    /// <summary>
    /// Override to hold downloads back. It is polled, so false delays the routine and does not
    /// cancel it.
    /// </summary>
    public virtual bool IsSafeToDownload() => true;

    public virtual bool IsSafeToShow() => true;

    public virtual bool IsDataReady() =>
        Data is not null
        && !string.IsNullOrEmpty(Data.videoUrl)
        && !string.IsNullOrEmpty(Data.VideoFileDownloaded)
        && !string.IsNullOrEmpty(Data.imageUrl)
        && !string.IsNullOrEmpty(Data.ImageFileDownloaded);

    public virtual bool OnReceivePromoData(string json)
    {
        PromoData received;
        try
        {
            received = JsonUtility.FromJson<PromoData>(json);
        }
        catch (FormatException exception)
        {
            EngineLog.Warning("Promotion record is not readable: " + exception.Message);
            return false;
        }
        // Uses PromoData's own equality, which ignores width and height: a record that differs
        // only in these is refused and starts no download.
        if (received == Data)
        {
            return false;
        }
        Data = received;
        if (mDownloadThread is not null)
        {
            StopRoutine(mDownloadThread);
            mDownloadThread = null;
        }
        // The old promotion's transfer is of no use now; the new routine waits for it to end.
        mWebRequest?.Abort();
        // The routine may finish within its first step; it clears the field itself then.
        var routine = StartRoutine(CRDownload(received));
        // Storing a routine that has already ended would leave IsDownloading true, since nothing
        // would clear the field until another record came.
        if (!routine.IsDone)
        {
            mDownloadThread = routine;
        }
        EventOnDataChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Data must be set before this is called; it is passed on without a null check.
    /// </summary>
    public VideoHandler PlayVideo(Threefold.Engine.UI.RawImage videoHolder, Action? endCallback) =>
        new(videoHolder, Data!, endCallback, null);

    /// <summary>
    /// Plays the downloaded video full screen over a loading overlay; <paramref name="callback"/>
    /// hears true when it played (or was tapped away) and false when the file could not play.
    /// </summary>
    public void PlayVideoFullscreen(Action<bool>? callback, float safeStateWaitTime)
    {
        if (Data is null)
        {
            EngineLog.Warning("No crosspromo data");
            return;
        }
        if (string.IsNullOrEmpty(Data.VideoFileDownloaded))
        {
            EngineLog.Warning("CrossPromoVideo is not downloaded");
            return;
        }
        // The record is passed along, so a new one arriving during the wait or the film does not
        // change what is played.
        StartRoutine(CRPlayFullscreen(Data, callback, safeStateWaitTime));
    }

    private IEnumerator CRPlayFullscreen(PromoData data, Action<bool>? callback, float safeStateWaitTime)
    {
        if (safeStateWaitTime > 0)
        {
            // Waits frame by frame for at most safeStateWaitTime: with 2 seconds and frames of 0.5
            // it yields four times at the most. Zero or less skips the wait and leaves the single
            // test below.
            var remaining = safeStateWaitTime;
            while (!IsSafeToShow() && remaining > 0)
            {
                yield return null;
                remaining -= Clock.DeltaTime;
            }
        }
        // Leaves before the overlay is shown, so there is nothing to hide; the callback is not
        // invoked on this path.
        if (!IsSafeToShow())
        {
            EngineLog.Warning("Current state does not safe to show cross promo");
            yield break;
        }
        CanvasManager.ShowSystemLoadingPopup(true);
        yield return null;
        // Only our own download plays: never the remote address, never a path a record named.
        string? error = null;
        if (!File.Exists(data.VideoFileDownloaded))
        {
            error = "the downloaded file is gone";
        }
        else
        {
            var movie = FullscreenMovie.Play(Scene, data.VideoFileDownloaded, Color.Black, data.GetImageTexture(true), cancelOnInput: true);
            yield return Wait.Until(() => movie.IsDone);
            error = movie.Error;
        }
        if (error is not null)
        {
            EngineLog.Warning("Promotion video cannot play: " + error);
        }
        yield return null;
        // Reached after success and failure alike, so the overlay is gone before the callback
        // runs.
        CanvasManager.ShowSystemLoadingPopup(false);
        callback?.Invoke(error is null);
    }

    private IEnumerator CRDownload(PromoData data)
    {
        // The aborted transfer used the same temporary file, so it has to end before that file is
        // deleted or written again.
        if (mWebRequest is not null)
        {
            var previous = mWebRequest;
            yield return Wait.Until(() => previous.IsDone);
            mWebRequest = null;
        }
        yield return Wait.Until(IsSafeToDownload);

        var directory = DownloadDirectory;
        var temp = directory + PromoTempFile;
        if (File.Exists(temp))
        {
            TryDelete(temp);
            yield return null;
        }

        // The files this promotion wants. An address without "/" has no base name and gets no
        // entry, so it is neither fetched nor given a local path.
        var entries = new List<(string BaseName, string Extension, string Url)>();
        var videoBase = PromoFiles.BaseName(data.videoUrl);
        if (videoBase is not null)
        {
            entries.Add((videoBase, VideoFileExtension, data.videoUrl));
        }
        var imageBase = PromoFiles.BaseName(data.imageUrl);
        if (imageBase is not null)
        {
            entries.Add((imageBase, ImageFileExtension, data.imageUrl));
        }

        // Cleaning comes before downloading and covers each .mp4 and .api file directly in the
        // data directory, not just those written here. Don't keep other files with these
        // extensions there.
        foreach (var extension in new[] { VideoFileExtension, ImageFileExtension })
        {
            var files = ListFiles(directory, extension);
            yield return null;
            foreach (var file in files)
            {
                // Files are named by hash, which may be negative, hence the leading sign.
                // "-123.mp4" gives -123, while "intro.mp4" gives -1 and is deleted unless a wanted
                // name happens to hash to -1.
                var number = int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : -1;
                if (entries.Any(e => e.Extension == extension && PromoFiles.Hash(e.BaseName) == number))
                {
                    continue;
                }
                TryDelete(file);
                yield return null;
            }
        }

        foreach (var entry in entries)
        {
            // Checked anew for each file. Without a local network the routine waits here with no
            // time limit, and IsDownloading stays true.
            yield return Wait.Until(() => IsSafeToDownload() && PlatformServices.InternetReachability == InternetReachability.ReachableViaLocalAreaNetwork);
            var target = PromoFiles.FileName(directory, entry.BaseName, entry.Extension);
            // The name depends only on the base name, so "/v.mp4?x=1" and "/v.mp4?x=2" share one
            // file and the second is not fetched.
            if (File.Exists(target))
            {
                continue;
            }
            // Writing to the temporary file first means that a broken transfer never bears the
            // target name, which the test above would take for a finished download.
            var request = WebRequest.GetToFile(entry.Url, temp);
            request.TimeLimit = TimeSpan.FromSeconds(DownloadTimeLimit);
            request.MaxBytes = MaxDownloadBytes;
            request.Send();
            // Kept in the field so that OnReceivePromoData can abort it while this routine waits.
            mWebRequest = request;
            while (!request.IsDone)
            {
                yield return null;
            }
            mWebRequest = null;
            if (request.Result != WebRequestResult.Success)
            {
                EngineLog.Info("Promotion download failed: " + request.Error);
                yield return Wait.Seconds(ErrorWaitTime);
                continue;
            }
            yield return null;
            if (File.Exists(temp))
            {
                try
                {
                    File.Move(temp, target, overwrite: true);
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Warning("Promotion download could not be kept: " + exception.Message);
                }
                yield return null;
            }
        }

        // Cleared before the event, so its handlers see IsDownloading as false.
        mDownloadThread = null;
        // Paths are set from the names alone, even when a transfer failed, so a filled path does
        // not prove that the file exists; CRPlayFullscreen tests for it.
        if (videoBase is not null)
        {
            data.VideoFileDownloaded = PromoFiles.FileName(directory, videoBase, VideoFileExtension);
        }
        if (imageBase is not null)
        {
            data.ImageFileDownloaded = PromoFiles.FileName(directory, imageBase, ImageFileExtension);
        }
        EventOnDataDownloaded?.Invoke();
    }

    private static string[] ListFiles(string directory, string extension)
    {
        try
        {
            // Returns a finished array, so the caller can delete while looping over it. The
            // extension is compared with case: ".MP4" is not listed.
            return Directory.GetFiles(directory)
                .Where(f => string.Equals(Path.GetExtension(f), "." + extension, StringComparison.Ordinal))
                .ToArray();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Promotion files cannot be listed: " + exception.Message);
            // An empty list makes the caller skip cleaning and go on to the downloads.
            return [];
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The file stays and the routine goes on; a stale one is tried again when the next
            // record is cleaned up.
            EngineLog.Warning("Promotion file cannot be deleted: " + exception.Message);
        }
    }
}
