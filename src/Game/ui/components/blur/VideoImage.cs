using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Components
{
    /// <summary>A video clip's description: no decoder is available here, so only its size is known.</summary>
    // Stand-in: a decoded video clip (and a player for it) replaces this description once a managed decoder is available.
    [Serializable]
    public sealed class VideoClip
    {
        public string name = string.Empty;
        public int width;
        public int height;
    }

    /// <summary>Video clips by id.</summary>
    [Serializable]
    public sealed class VideoStorage
    {
        [Serializable]
        public sealed class Video
        {
            public string id = string.Empty;
            public VideoClip? clip;
        }

        public Video[] m_videos = [];
        private Dictionary<string, Video>? m_cache;

        /// <summary>The record for <paramref name="id"/>, or null; a later record with the same id wins.</summary>
        public Video? GetVideo(string? id)
        {
            if (string.IsNullOrEmpty(id)) return null;
            if (m_cache == null || m_cache.Count != m_videos.Length)
            {
                m_cache = new Dictionary<string, Video>(StringComparer.Ordinal);
                foreach (var v in m_videos)
                    if (v?.id != null) m_cache[v.id] = v;
                CacheRebuilds++;
            }
            return m_cache.TryGetValue(id, out var video) ? video : null;
        }

        /// <summary>How often the lookup table was built (duplicate ids make it rebuild on every lookup).</summary>
        public int CacheRebuilds { get; private set; }

        /// <summary>After the records were edited.</summary>
        public void ClearCache() => m_cache = null;
    }

    /// <summary>
    /// A looping video chosen by id, inside a raw image whose aspect follows the clip. Without a
    /// decoder the image shows its placeholder picture in the clip's shape.
    /// </summary>
    public sealed class VideoImage : Component
    {
        private string m_videoId = string.Empty;
        public VideoStorage? m_storage;
        private RenderTexture? m_renderTexture;
        private RawImage? m_rawImage;
        private AspectRatioFitter? m_aspectRatioFitter;

        /// <summary>Shown where the video would play.</summary>
        public Texture? placeholder;

        public string videoId
        {
            get => m_videoId;
            set { m_videoId = value ?? string.Empty; PrepareVideo(); }
        }

        public RawImage? rawImage
        {
            get
            {
                if (m_rawImage == null && GameObject.GetComponent<RawImage>() is { } found)
                {
                    found.RaycastTarget = false;
                    m_rawImage = found;
                }
                return m_rawImage;
            }
        }

        public AspectRatioFitter? aspectRatioFitter => m_aspectRatioFitter ??= GameObject.GetComponent<AspectRatioFitter>();
        public RenderTexture? renderTexture => m_renderTexture;

        protected override void OnEnable() => PrepareVideo();
        protected override void OnDisable() => RemoveVideo();

        public void PrepareVideo()
        {
            if (m_storage == null) return;
            RemoveVideo();
            var video = m_storage.GetVideo(m_videoId);
            if (video?.clip is not { } clip || clip.width <= 0 || clip.height <= 0) return;
            m_renderTexture = RenderTexture.GetTemporary(clip.width, clip.height, 0);
            if (rawImage != null) rawImage.Texture = placeholder ?? m_renderTexture;
            if (aspectRatioFitter != null) aspectRatioFitter.AspectRatio = (float)clip.width / clip.height;
        }

        public void RemoveVideo()
        {
            if (m_renderTexture != null)
            {
                RenderTexture.ReleaseTemporary(m_renderTexture);
                m_renderTexture = null;
            }
            if (rawImage != null) rawImage.Texture = null;
            if (aspectRatioFitter != null) aspectRatioFitter.AspectRatio = 1;
        }

        protected override bool WantsLoop => false;
    }
}
