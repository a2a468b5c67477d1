/*
 * Plays a promotion's video into a render texture and shows each changed frame in a picture
 * element. The constructor takes or adds the player and sound source on the element's object,
 * hooks up the events and starts preparing; PlayVideo then starts a routine on PromoManager that
 * waits until the player is ready. Frames reach the element through OnFrame, and the player's
 * LoopPointReached event runs the end callback. Close undoes the hooks and comes last, since it
 * drops the record, element and callback the other methods use.
 */
using System.Collections;
using System.Globalization;
using Threefold.Engine;
using Threefold.Engine.UI;
using Threefold.Platform;

namespace Vorrel.Promo;

/// <summary>Plays a promotion's downloaded video inside a picture element.</summary>
public class VideoHandler
{
    public Color BackgroundColor = Color.Black;
    protected PromoData? mPromoData;
    protected RawImage? mVideoHolder;
    protected VideoPlayer? mVideoPlayer;
    protected AudioSource? mAudioSource;
    protected Action? mEndCallback;
    protected RenderTexture? mRenderTexture;

    public VideoHandler(RawImage videoHolder, PromoData promoData, Action? endCallback, RenderTexture? renderTexture)
    {
        mVideoHolder = videoHolder;
        mPromoData = promoData;
        mEndCallback = endCallback;
        mRenderTexture = renderTexture;
        BackgroundColor = Color.Black;

        var holder = videoHolder.Owner;
        // A component left by an earlier handler is reused, so a second handler on the element
        // adds no second player. Close may have switched it off, hence the Enabled lines here and
        // below.
        mVideoPlayer = holder.GetComponent<VideoPlayer>() ?? holder.AddComponent<VideoPlayer>();
        mVideoPlayer.Enabled = true;
        mVideoPlayer.LoopPointReached += OnLoopPointReached;
        mAudioSource = holder.GetComponent<AudioSource>() ?? holder.AddComponent<AudioSource>();
        mAudioSource.Enabled = true;

        mVideoPlayer.Url = promoData.VideoFileDownloaded;
        mVideoPlayer.SetTargetAudioSource(0, mAudioSource);
        mVideoPlayer.EnableAudioTrack(0, true);
        // Where frames cannot be decoded the player shows the promotion's picture instead.
        mVideoPlayer.StillImage = promoData.GetImageTexture(true);

        // A texture passed in is used as it is; otherwise one is made at the size the promotion
        // gives as text, read with the invariant culture so the machine's locale cannot change the
        // result.
        if (mRenderTexture is null)
        {
            int.TryParse(promoData.width, NumberStyles.Integer, CultureInfo.InvariantCulture, out var width);
            int.TryParse(promoData.height, NumberStyles.Integer, CultureInfo.InvariantCulture, out var height);
            mRenderTexture = new RenderTexture(width, height, 16) { Format = "ARGB32" };
        }
        mVideoPlayer.TargetTexture = mRenderTexture;
        mRenderTexture.Changed += OnFrame;
        videoHolder.Texture = mRenderTexture.Texture;
        mVideoPlayer.Prepare();
    }

    public RenderTexture? RenderTarget => mRenderTexture;

    public VideoPlayer? Player => mVideoPlayer;

    public void SetVolume(float volume)
    {
        if (mAudioSource is not null)
        {
            mAudioSource.Volume = volume;
        }
    }

    public bool HasImage() => !string.IsNullOrEmpty(mPromoData?.ImageFileDownloaded);

    public void ShowImage(bool cache)
    {
        if (mVideoHolder is not null && mPromoData is not null)
        {
            mVideoHolder.Texture = mPromoData.GetImageTexture(cache);
        }
    }

    public void PlayVideo(bool loop)
    {
        PromoManager.I.StartRoutine(CRPlay(loop));
    }

    public bool IsPlaying() => mVideoPlayer is not null && mVideoPlayer.IsPlaying;

    /// <summary>
    /// Stops playback and lets go of the record, the element and the callback. The engine cannot
    /// remove one component from an object, so a freed player or sound source is switched off and
    /// forgotten; the next handler on the same element takes it up again.
    /// </summary>
    public void Close(bool freePlayer, bool freeAudio, bool freeRenderTexture)
    {
        if (mVideoPlayer is not null)
        {
            mVideoPlayer.Stop();
            mVideoPlayer.LoopPointReached -= OnLoopPointReached;
            if (freePlayer)
            {
                mVideoPlayer.Enabled = false;
                mVideoPlayer = null;
            }
        }
        if (mAudioSource is not null)
        {
            mAudioSource.Stop();
            if (freeAudio)
            {
                mAudioSource.Enabled = false;
                mAudioSource = null;
            }
        }
        if (mRenderTexture is not null)
        {
            // Unhooked even when the texture is kept, or a texture that outlives this handler
            // would go on calling it and hold it in memory.
            mRenderTexture.Changed -= OnFrame;
            if (freeRenderTexture)
            {
                mRenderTexture.Release();
                mRenderTexture = null;
            }
        }
        // With these null, HasImage answers false, and ShowImage, OnFrame and OnLoopPointReached
        // do nothing.
        mPromoData = null;
        mVideoHolder = null;
        mEndCallback = null;
    }

    private IEnumerator CRPlay(bool loop)
    {
        // A video that cannot play never prepares; the still image stays.
        while (mVideoPlayer is not null && !mVideoPlayer.IsPrepared && mVideoPlayer.Error is null)
        {
            yield return null;
        }
        // The wait ends when the player is ready, has an error, or was freed by Close and is now
        // null; only the first case goes on to play.
        if (mVideoPlayer is null || !mVideoPlayer.IsPrepared)
        {
            yield break;
        }
        mVideoPlayer.IsLooping = loop;
        mVideoPlayer.Play();
    }

    private void OnFrame(Texture2D? frame)
    {
        if (mVideoHolder is not null)
        {
            mVideoHolder.Texture = frame;
        }
    }

    private void OnLoopPointReached(VideoPlayer player)
    {
        mEndCallback?.Invoke();
    }
}
