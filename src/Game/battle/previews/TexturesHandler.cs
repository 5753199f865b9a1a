/*
 * Hands out tokens for pictures of castles and blocks, creating a picture at the first request for
 * its key and sharing it afterwards. A request goes to the still or the moving store by its
 * simulation mode; a new picture takes a simulated object from the token source and a render
 * texture from the matching pool, and holds both through tokens of its own. The renderer collects
 * the queues each frame, draws the entries and reports back, which is what makes a token count as
 * loaded. Update ages stores and pools on real time. Init must run before the first request.
 */
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Gameplay.Simulation;
using Tokens;

namespace GameplayToUi;

/// <summary>Where the textures handler gets the simulated object of a picture.</summary>
public interface ISimulationTokenSource
{
    /// <summary>
    /// The caller owns the returned token and has to dispose it. A null result means there is no
    /// object to draw, and the picture request then ends in null too.
    /// </summary>
    SimulationSpace.SimulationObjectToken? RequestSimulationToken(SimulationObjectKey key, SimulationMode simulationMode, bool isWorkshopEditor, ObjectType objectType);
}

/// <summary>
/// The store of preview pictures: one render texture (pooled by size) and one simulated object per
/// picture key, shared by every token on it, dropped some time after the last token is gone.
/// </summary>
public sealed class TexturesHandler : Component
{
    public sealed class TextureData : ITemporaryData
    {
        public RenderTexture? texture;
        public TextureData(RenderTexture texture) => this.texture = texture;
        public void OnCreateTokens() { }
        public void OnRemoveTokens() { }

        /// <summary>
        /// Clearing the field makes a second call do nothing, and makes tokens that still point at
        /// this data report no texture instead of a destroyed one.
        /// </summary>
        public void Dispose()
        {
            texture?.Destroy();
            texture = null;
        }
    }

    public sealed class TextureToken(TextureData data, Action<Token> onRelease) : Token(onRelease)
    {
        public RenderTexture? texture => data.texture;
    }

    /// <summary>
    /// Owns two tokens: the simulation token keeps the object alive in its space, the texture token
    /// keeps the pooled texture reserved for this picture. The direct reference to the render
    /// texture is only good while the texture token is held, so both last until Dispose.
    /// </summary>
    public abstract class RenderingData : ITemporaryData
    {
        protected readonly TexturesHandler m_handler;
        protected SimulationSpace.SimulationObjectToken? m_simulationToken;
        protected readonly TextureToken m_textureToken;
        protected readonly RenderTexture m_renderTexture;
        protected readonly Margins m_renderingMarginInUnits;
        /// <summary>
        /// Gates what the picture's tokens show: until it is true they report no texture and no
        /// bounds, so an undrawn texture never reaches the screen through them.
        /// </summary>
        protected bool m_firstFrameRendered;
        /// <summary>
        /// Follows the store's OnCreateTokens and OnRemoveTokens calls. The moving queue uses it to
        /// skip pictures nobody holds.
        /// </summary>
        private bool m_hasTokens;

        protected RenderingData(TexturesHandler handler, TextureToken textureToken, RenderTexture renderTexture,
            SimulationSpace.SimulationObjectToken? simulationToken, Margins margins)
        {
            m_handler = handler;
            m_textureToken = textureToken;
            m_renderTexture = renderTexture;
            m_simulationToken = simulationToken;
            m_renderingMarginInUnits = margins;
        }

        public RenderTexture renderTexture => m_renderTexture;
        public Texture texture => m_renderTexture;
        public abstract PhysicalCastle? castle { get; }
        public virtual Rect? aabb => m_simulationToken?.aabb;
        public SimulationSpace? space => m_simulationToken?.space;
        public bool firstFrameRendered => m_firstFrameRendered;
        public bool hasTokens => m_hasTokens;
        public Margins margins => m_renderingMarginInUnits;

        public Rect? aabbWithMargins
        {
            get
            {
                // Null bounds mean the object's visuals are not there yet. The renderer then skips
                // the picture without marking it drawn, so it is tried again in a later frame.
                if (aabb is not { } box) return null;
                var m = m_renderingMarginInUnits;
                // The origin moves by the left and bottom margins while the size grows by both
                // sides. A 4x3 box at (0, 0) with left 1, right 1, top 2 and bottom 1 becomes a
                // 6x6 box at (-1, -1).
                return new Rect(box.X - m.left, box.Y - m.bottom, box.Width + m.left + m.right, box.Height + m.top + m.bottom);
            }
        }

        public virtual void OnBeforeObjectRender() => m_simulationToken?.OnBeforeObjectRender();

        public virtual void OnAfterObjectRender()
        {
            m_simulationToken?.OnAfterObjectRender();
            m_firstFrameRendered = true;
        }

        /// <summary>
        /// The simulation token may already be gone here, because a still picture lets it go after
        /// drawing; the null check and the reset keep it from being disposed twice.
        /// </summary>
        public virtual void Dispose()
        {
            m_simulationToken?.Dispose();
            m_simulationToken = null;
            m_textureToken.Dispose();
        }

        public virtual void OnCreateTokens() => m_hasTokens = true;
        public virtual void OnRemoveTokens() => m_hasTokens = false;
    }

    public sealed class DynamicRenderingData(TexturesHandler handler, TextureToken textureToken, RenderTexture renderTexture,
        SimulationSpace.SimulationObjectToken? simulationToken, Margins margins)
        : RenderingData(handler, textureToken, renderTexture, simulationToken, margins)
    {
        public override PhysicalCastle? castle => m_simulationToken?.castle;

        public override void OnRemoveTokens()
        {
            base.OnRemoveTokens();
            // A moving picture nobody watched is stale: it counts as loaded only once drawn again.
            m_firstFrameRendered = false;
        }
    }

    /// <summary>
    /// Lives in two phases: waiting, while it holds a simulation token, and drawn, when only the
    /// texture and the cached bounds remain. Losing its tokens does not reset it, so a later
    /// request that finds it in the store gets a loaded picture at once.
    /// </summary>
    public sealed class StaticRenderingData(TexturesHandler handler, TextureToken textureToken, RenderTexture renderTexture,
        SimulationSpace.SimulationObjectToken? simulationToken, Margins margins)
        : RenderingData(handler, textureToken, renderTexture, simulationToken, margins)
    {
        /// <summary>
        /// Last bounds read while the object was still held. The renderer reads the bounds just
        /// before drawing, so the value is in place by the time OnAfterObjectRender drops the
        /// object.
        /// </summary>
        private Rect? m_aabbCache;

        public override PhysicalCastle? castle => null;
        /// <summary>
        /// The simulation token doubles as the "not drawn yet" flag. Whether anyone holds the
        /// picture is not asked, so one released before its turn is still drawn while it stays in
        /// the store.
        /// </summary>
        public bool needToRender => m_simulationToken != null;

        public override Rect? aabb
        {
            get
            {
                if (m_simulationToken != null) m_aabbCache = m_simulationToken.aabb;
                return m_aabbCache;
            }
        }

        /// <summary>
        /// The base call has to come first: it passes the event on to the simulation token, which
        /// is disposed right after.
        /// </summary>
        public override void OnAfterObjectRender()
        {
            base.OnAfterObjectRender();
            // Drawn once: the picture keeps its texture and no longer needs its object.
            m_simulationToken?.Dispose();
            m_simulationToken = null;
        }
    }

    /// <summary>
    /// Reads the shared data on each access, so a token handed out before drawing turns loaded
    /// without being replaced. For a moving picture it can turn back once all tokens are gone.
    /// Castle and space do not wait for loading; a still picture's space becomes null once it is
    /// drawn.
    /// </summary>
    private sealed class InnerRenderingToken(RenderingData data, Action<Token> onRelease) : RenderingCastleToken(onRelease)
    {
        public override Texture? texture => loaded ? data.texture : null;
        public override Rect? aabb => loaded ? data.aabb : null;
        public override bool loaded => data.firstFrameRendered;
        public override PhysicalCastle? castle => data.castle;
        public override SimulationSpace? space => data.space;
    }

    private sealed class TokenFactory :
        ITokenFactory<RenderingToken, DynamicRenderingData>,
        ITokenFactory<RenderingToken, StaticRenderingData>,
        ITokenFactory<TextureToken, TextureData>
    {
        public RenderingToken Create(DynamicRenderingData data, Action<Token> onTokenRelease) => new InnerRenderingToken(data, onTokenRelease);
        public RenderingToken Create(StaticRenderingData data, Action<Token> onTokenRelease) => new InnerRenderingToken(data, onTokenRelease);
        public TextureToken Create(TextureData data, Action<Token> onTokenRelease) => new(data, onTokenRelease);
    }

    private sealed class RenderTextureFactory : IDataFactory<TextureData, TextureKey>
    {
        public TextureData Create(TextureKey key)
        {
            var texture = new RenderTexture(key.textureSize.x, key.textureSize.y, 16) { Name = "Preview " + key.textureSize.x + "x" + key.textureSize.y };
            texture.Create();
            return new TextureData(texture);
        }
    }

    /// <summary>
    /// Sizes a picture may have, as width and height. Order matters: the first entry is the
    /// fallback when no candidate fits, and the earlier one wins a tie.
    /// </summary>
    private Vector2Int[] m_castleTextureSizes = [new(128, 128), new(256, 128), new(256, 256), new(512, 256)];
    private Vector2Int[] m_blocksTextureSizes = [new(64, 64), new(128, 128), new(256, 256)];
    private float m_deltaSizeWeight = 1f;
    private float m_deltaAspectRatioWeight = 1f;
    private float m_updateTokensInterval = 1f;
    /// <summary>
    /// Moving pictures get smaller capacities and shorter timers than still ones: an idle moving
    /// picture holds on to its simulated object, while a drawn still one costs only its texture.
    /// </summary>
    private TemporaryTokensStorageConfig m_dynamicStorageConfig = new() { shortExpiredDataCapacity = 4, shortTermTimer = 2f, longTermTimer = 10f };
    private TemporaryTokensStorageConfig m_staticStorageConfig = new() { shortExpiredDataCapacity = 32, shortTermTimer = 10f, longTermTimer = 120f };
    private TemporaryTokensStorageConfig m_dynamicTexturesPoolStorageConfig = new() { shortExpiredDataCapacity = 4, shortTermTimer = 2f, longTermTimer = 10f };
    private TemporaryTokensStorageConfig m_staticTexturesPoolStorageConfig = new() { shortExpiredDataCapacity = 8, shortTermTimer = 5f, longTermTimer = 30f };
    /// <summary>
    /// The property's setter keeps this at 1 or more, so the m_picturesBound - 1 given to TrimIdle
    /// never drops below 0.
    /// </summary>
    private int m_picturesBound = 128;
    private GameplayToUiRenderer? m_renderer;
    private ISimulationTokenSource? m_manager;
    private readonly TokenFactory m_tokenFactory = new();
    private TemporaryTokensStorage<RenderingToken, RenderingKey, DynamicRenderingData>? m_dynamicTextures;
    private TemporaryTokensStorage<RenderingToken, RenderingKey, StaticRenderingData>? m_staticTextures;
    private TemporaryTokensPool<TextureToken, TextureKey, TextureData>? m_dynamicTexturesPool;
    private TemporaryTokensPool<TextureToken, TextureKey, TextureData>? m_staticTexturesPool;
    private float m_sinceExpiry;

    public GameplayToUiRenderer? renderer => m_renderer;
    public IReadOnlyList<Vector2Int> castleTextureSizes { get => m_castleTextureSizes; set => m_castleTextureSizes = value.ToArray(); }
    public IReadOnlyList<Vector2Int> blocksTextureSizes { get => m_blocksTextureSizes; set => m_blocksTextureSizes = value.ToArray(); }

    /// <summary>
    /// How many pictures each of the two stores keeps before a new one makes room by dropping idle
    /// pictures, the least recently shown first. Every request is still served: pictures on screen
    /// are never dropped, so a long list may hold more than this.
    /// </summary>
    public int picturesBound { get => m_picturesBound; set => m_picturesBound = Math.Max(1, value); }

    public int staticPicturesCount => m_staticTextures?.count ?? 0;
    public int dynamicPicturesCount => m_dynamicTextures?.count ?? 0;

    /// <summary>
    /// Takes effect only through Init, which hands these configs to the stores and pools it
    /// creates; a call after Init leaves the existing ones as they are.
    /// </summary>
    public void SetStorageConfigs(TemporaryTokensStorageConfig dynamicStore, TemporaryTokensStorageConfig staticStore,
        TemporaryTokensStorageConfig dynamicPool, TemporaryTokensStorageConfig staticPool)
    {
        m_dynamicStorageConfig = dynamicStore;
        m_staticStorageConfig = staticStore;
        m_dynamicTexturesPoolStorageConfig = dynamicPool;
        m_staticTexturesPoolStorageConfig = staticPool;
    }

    /// <summary>
    /// Creates the stores and pools from the current configs, so those must be set beforehand. The
    /// renderer may be null: requests are still served, but nothing draws the queues unless a
    /// caller does it.
    /// </summary>
    public void Init(ISimulationTokenSource manager, GameplayToUiRenderer? renderer)
    {
        m_manager = manager;
        m_renderer = renderer;
        m_dynamicTextures = new(m_tokenFactory, m_dynamicStorageConfig);
        m_staticTextures = new(m_tokenFactory, m_staticStorageConfig);
        m_dynamicTexturesPool = new(m_tokenFactory, new RenderTextureFactory(), m_dynamicTexturesPoolStorageConfig);
        m_staticTexturesPool = new(m_tokenFactory, new RenderTextureFactory(), m_staticTexturesPoolStorageConfig);
        renderer?.Init(this);
    }

    public Vector2Int GetSuitableTextureSize(Vector2Int preferredTextureSize, ObjectType objectType)
    {
        var candidates = objectType switch
        {
            ObjectType.Castle => m_castleTextureSizes,
            ObjectType.Block => m_blocksTextureSizes,
            _ => [],
        };
        // With no candidates, as for an unknown object type, the result is 0x0. If every candidate
        // is infinitely far, the first one stands, because infinity is not less than infinity.
        var best = candidates.Length > 0 ? candidates[0] : new Vector2Int(0, 0);
        float bestDistance = float.PositiveInfinity;
        foreach (var size in candidates)
        {
            // With the default castle sizes and a wanted 200x100, 256x128 has the same shape and
            // costs only 56/256 + 28/128 = 0.4375. 128x128 costs about 1.27, 512x256 about 1.22
            // and 256x256 about 1.52, so 256x128 wins.
            float d = SizeDistance(preferredTextureSize, size, m_deltaSizeWeight, m_deltaAspectRatioWeight);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = size;
            }
        }
        return best;
    }

    /// <summary>
    /// Rounding to a listed size lets requests of nearly equal size share one key, and so one
    /// picture: 200x100 and 250x120 both become 256x128. Request uses the size in its key as given,
    /// so callers should round here first.
    /// </summary>
    public TextureKey GetSuitableTextureKey(Vector2Int preferredTextureSize, ObjectType objectType) =>
        new(GetSuitableTextureSize(preferredTextureSize, objectType));

    /// <summary>How far a candidate size is from the wanted one, by aspect and by relative size.</summary>
    public static float SizeDistance(Vector2Int preferred, Vector2Int candidate, float sizeWeight, float aspectWeight)
    {
        // Maps the shape to a range from -1 (flat) through 0 (square) to 1 (tall), so a 2:1 and a
        // 1:2 shape lie equally far from a square.
        static float Angle(Vector2Int s) => MathF.Atan2(s.y, s.x) / MathF.PI * 4f - 1f;
        float delta = MathF.Abs(Angle(preferred) - Angle(candidate));
        // Past a difference of 1 the aspect term would turn negative and make the worst shape win:
        // a tall picture on a flat texture is as far as it gets.
        if (delta >= 1f) return float.PositiveInfinity;
        // Zero for equal shapes, 1 at a difference of 0.5, and growing without limit towards 1, so
        // a bad shape soon outweighs any size match.
        float aspect = aspectWeight * (1f / (1f - delta) - 1f);
        // Each axis adds its difference relative to the larger length, from 0 to 1 for positive
        // sizes; a candidate half as wide and one twice as wide both add 0.5.
        float size = sizeWeight * ((float)Math.Abs(preferred.x - candidate.x) / Math.Max(preferred.x, candidate.x)
            + (float)Math.Abs(preferred.y - candidate.y) / Math.Max(preferred.y, candidate.y));
        return aspect + size;
    }

    /// <summary>
    /// Animated and physical pictures share the moving store but stay apart, since the mode is part
    /// of the key. Before Init the stores passed on are null; Request checks the manager before
    /// touching them, so the caller gets its exception instead of a null reference.
    /// </summary>
    public RenderingToken? RequestRenderingToken(RenderingKey key, ObjectType objectType) => key.simulationMode switch
    {
        SimulationMode.Static => Request(m_staticTextures!, m_staticTexturesPool!, key, objectType,
            (t, rt, s) => new StaticRenderingData(this, t, rt, s, key.renderingMarginInUnits)),
        SimulationMode.Animated or SimulationMode.Physical => Request(m_dynamicTextures!, m_dynamicTexturesPool!, key, objectType,
            (t, rt, s) => new DynamicRenderingData(this, t, rt, s, key.renderingMarginInUnits)),
        _ => null,
    };

    private RenderingToken? Request<TData>(TemporaryTokensStorage<RenderingToken, RenderingKey, TData> store,
        TemporaryTokensPool<TextureToken, TextureKey, TextureData> pool, RenderingKey key, ObjectType objectType,
        Func<TextureToken, RenderTexture, SimulationSpace.SimulationObjectToken?, TData> make) where TData : RenderingData
    {
        if (m_manager == null) throw new InvalidOperationException("The textures handler is not initialised.");
        // A hit returns before any trimming, so showing a known picture never pushes another out.
        if (store.TryGetValue(key, out var existing, out _)) return existing;
        // Trims to one below the bound to leave room for the new picture: with 128, idle ones are
        // dropped towards 127. Pictures in use stay, so the count can still end up higher.
        store.TrimIdle(m_picturesBound - 1);
        var simulationToken = m_manager.RequestSimulationToken(key.simulationObjectKey, key.simulationMode, key.isWorkshopEditor, objectType);
        // The object is requested before the texture, so that giving up here leaves no texture
        // token taken from the pool with nobody to release it.
        if (simulationToken == null) return null;
        pool.Get(key.textureKey, out var textureToken, out var textureData);
        // From here on the picture's data owns both tokens and releases them when the store
        // disposes it.
        return store.Add(key, make(textureToken, textureData.texture!, simulationToken));
    }

    public IEnumerable<DynamicRenderingData> GetCurrentDynamicRenderingQueue()
    {
        var queue = new List<DynamicRenderingData>();
        CollectDynamicRenderingQueue(queue);
        return queue;
    }

    public IEnumerable<StaticRenderingData> GetCurrentStaticRenderingQueue()
    {
        var queue = new List<StaticRenderingData>();
        CollectStaticRenderingQueue(queue);
        return queue;
    }

    /// <summary>The moving pictures someone watches, added to <paramref name="into"/> (the per-frame form: nothing allocated).</summary>
    public void CollectDynamicRenderingQueue(List<DynamicRenderingData> into)
    {
        if (m_dynamicTextures == null) return;
        // Only entries added by this call are filtered; what the caller already had in the list
        // stays. Walking backwards keeps RemoveAt from shifting entries that are still to be
        // checked.
        int start = into.Count;
        m_dynamicTextures.CopyDataTo(into);
        for (int i = into.Count - 1; i >= start; i--)
            if (!into[i].hasTokens) into.RemoveAt(i);
    }

    /// <summary>The still pictures waiting to be drawn, added to <paramref name="into"/>.</summary>
    public void CollectStaticRenderingQueue(List<StaticRenderingData> into)
    {
        if (m_staticTextures == null) return;
        // Pictures the renderer cuts off by its per-frame limit, or skips for lack of bounds, keep
        // their object and so turn up here again in the next collection.
        int start = into.Count;
        m_staticTextures.CopyDataTo(into);
        for (int i = into.Count - 1; i >= start; i--)
            if (!into[i].needToRender) into.RemoveAt(i);
    }

    /// <summary>One expiry pass over both stores and both pools, with the real time since the last.</summary>
    public void UpdateTokens(float elapsed)
    {
        // Stores go before pools: a picture that expires releases its texture token, so the pool
        // already counts that texture as free when its own turn comes.
        m_dynamicTextures?.Update(elapsed);
        m_staticTextures?.Update(elapsed);
        m_dynamicTexturesPool?.Update(elapsed);
        m_staticTexturesPool?.Update(elapsed);
    }

    protected override void Update()
    {
        // Unscaled time keeps expiry running at the same pace when the game is slowed or paused.
        // The whole sum is passed on, not the interval: with frames of 0.4 s the pass comes at 1.2
        // s and reports 1.2, so no time is lost by the reset.
        m_sinceExpiry += Engine.Loop.Time.UnscaledDeltaTime;
        if (m_sinceExpiry < m_updateTokensInterval) return;
        UpdateTokens(m_sinceExpiry);
        m_sinceExpiry = 0f;
    }

    protected override void OnDestroy()
    {
        // Pictures hold tokens of the pooled textures, so the stores are cleared before the pools
        // that own those textures.
        m_dynamicTextures?.Clear();
        m_staticTextures?.Clear();
        m_dynamicTexturesPool?.Clear();
        m_staticTexturesPool?.Clear();
    }
}
