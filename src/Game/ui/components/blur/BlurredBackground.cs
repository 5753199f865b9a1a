/*
 * Turns one finished UI camera frame into a softened backdrop texture for a RawImage. OnEnable
 * rents a main and a scratch texture and subscribes to the pipeline's end-of-camera event; the
 * first matching event unsubscribes, fills the main texture, blurs it and starts a coroutine that
 * goes on blurring. The two texture slots, the subscription flag and the animation flag tie these
 * steps together, and disabling drops the subscription and both textures at whatever stage.
 * RenderCamera stands apart from that path and shares only the merge material with it.
 */
using System.Collections;
using System.Numerics;
using Cameras;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Components
{
    /// <summary>
    /// Shows a blurred picture of the screen as the UI camera has just drawn it, behind a panel or
    /// popup: captured once per enabling, downscaled, blurred at once by a few steps and then by
    /// more, one step every few frames.
    /// </summary>
    public sealed class BlurredBackground : Component
    {
        public const string BlurShader = "UI/Blur";
        public const string MergeShader = "UI/BlurMerge";
        /// <summary>
        /// Slot 0 holds the picture the image shows; slot 1 is the other side of each blur pass and
        /// is emptied once the animation has ended.
        /// </summary>
        private const int m_mainTextureIndex = 0;
        private const int m_temporaryTextureIndex = 1;

        public Material m_blurMaterial = new(BlurShader) { Name = "Blur" };
        public Material m_blurMergeMaterial = new(MergeShader) { Name = "Blur merge" };
        private float m_downScale = 4;
        /// <summary>
        /// With these defaults a capture gets 1 + 10 = 11 blur steps, 22 passes, if the animation
        /// runs to its end.
        /// </summary>
        private int m_initialBlurSteps = 1;
        private int m_animatedBlurSteps = 10;
        private int m_framesPerAnimatedBlurStep = 1;
        private RawImage? m_image;
        private readonly RenderTexture?[] m_textures = new RenderTexture?[2];
        private bool m_inAnimation;
        private int m_currentAnimatedStep;
        private int m_currentFrameStep;
        private Camera? m_camera;
        private bool m_subscribed;

        public float downScale { get => m_downScale; set => m_downScale = Math.Max(1, value); }
        public int initialBlurSteps { get => m_initialBlurSteps; set => m_initialBlurSteps = Math.Max(1, value); }
        public int animatedBlurSteps { get => m_animatedBlurSteps; set => m_animatedBlurSteps = Math.Max(1, value); }
        /// <summary>
        /// The minimum of 1 also keeps the modulo in AdvanceFrame from dividing by zero.
        /// </summary>
        public int framesPerAnimatedBlurStep { get => m_framesPerAnimatedBlurStep; set => m_framesPerAnimatedBlurStep = Math.Max(1, value); }

        public RawImage? image
        {
            get => m_image ??= GameObject.GetComponent<RawImage>();
            set => m_image = value;
        }

        public bool inAnimation => m_inAnimation;
        public int currentAnimatedStep => m_currentAnimatedStep;
        public RenderTexture? blurredTexture => m_textures[m_mainTextureIndex];
        public RenderTexture? scratchTexture => m_textures[m_temporaryTextureIndex];

        /// <summary>Blur steps applied so far (two passes each), for the curious and for tests.</summary>
        public int blurStepsApplied { get; private set; }

        protected override void OnEnable()
        {
            m_camera = CamerasManager.uiCamera;
            if (m_camera == null)
            {
                if (image != null) image.Enabled = false;
                return;
            }
            ReleaseTextures();
            // A camera 1080 pixels wide at scale 4 gives 270; the floor of 1 keeps a large scale
            // from asking for an empty texture.
            int w = Math.Max(1, (int)MathF.Round(m_camera.PixelWidth / m_downScale));
            int h = Math.Max(1, (int)MathF.Round(m_camera.PixelHeight / m_downScale));
            m_textures[m_mainTextureIndex] = RenderTexture.GetTemporary(w, h, 0);
            m_textures[m_temporaryTextureIndex] = RenderTexture.GetTemporary(w, h, 0);
            // A blur coroutine left from an earlier capture would find the animation flag down and
            // release the scratch texture just rented.
            StopAllCoroutines();
            if (image != null) image.Enabled = false;
            if (!m_subscribed)
            {
                RenderPipeline.EndCameraRendering += OnEndCameraRendering;
                m_subscribed = true;
            }
        }

        protected override void OnDisable()
        {
            Unsubscribe();
            ReleaseTextures();
        }

        protected override void OnDestroy() => ReleaseTextures();

        private void Unsubscribe()
        {
            if (!m_subscribed) return;
            RenderPipeline.EndCameraRendering -= OnEndCameraRendering;
            m_subscribed = false;
        }

        /// <summary>
        /// Empties each slot as it goes, so a texture is not given back twice, and lowers the
        /// animation flag, which makes AdvanceFrame report the end at its next due step.
        /// </summary>
        private void ReleaseTextures()
        {
            for (int i = 0; i < m_textures.Length; i++)
            {
                RenderTexture.ReleaseTemporary(m_textures[i]);
                m_textures[i] = null;
            }
            // Reads the field, not the property, so teardown does no component lookup. The image
            // has to let go of a texture that the pool may hand to another user.
            if (m_image != null && !m_image.IsDestroyed) m_image.Texture = null;
            m_inAnimation = false;
        }

        /// <summary>The capture: once, right after the UI camera has drawn.</summary>
        internal void OnEndCameraRendering(Camera camera)
        {
            // The event comes for other cameras too; a direct call after the capture, or without
            // textures, also ends here.
            if (!m_subscribed || camera != m_camera || m_textures[m_mainTextureIndex] is not { } main) return;
            Unsubscribe();
            var copy = RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 24);
            Graphics.Blit(camera.TargetTexture, copy);
            m_blurMergeMaterial.SetTexture("_CurrentTexture", copy);
            // RenderCamera leaves this at 1 on the same material, so the capture has to set it
            // back to 0.
            m_blurMergeMaterial.SetFloat("_UsePrevious", 0);
            Graphics.Blit(copy, main, m_blurMergeMaterial);
            m_blurMergeMaterial.SetTexture("_CurrentTexture", null);
            RenderTexture.ReleaseTemporary(copy);
            for (int i = 0; i < m_initialBlurSteps; i++) BlurStep();
            m_inAnimation = true;
            m_currentAnimatedStep = 0;
            if (image != null)
            {
                // Later blur steps write into this same texture, so the image follows them without
                // being assigned again.
                image.Texture = main;
                image.Enabled = true;
            }
            if (IsActiveAndEnabled) StartCoroutine(AnimatedBlur());
        }

        private void BlurStep()
        {
            // One step is a horizontal pass from main to scratch and a vertical one back, so the
            // result always ends in the main texture. Without either texture nothing is drawn or
            // counted.
            if (m_textures[m_mainTextureIndex] is not { } main || m_textures[m_temporaryTextureIndex] is not { } scratch) return;
            m_blurMaterial.SetVector("_MainTexPixelSize", new Vector4(1f / main.Width, 1f / main.Height, 0, 0));
            m_blurMaterial.SetVector("_Direction", new Vector4(1, 0, 0, 0));
            Graphics.Blit(main, scratch, m_blurMaterial);
            m_blurMaterial.SetVector("_Direction", new Vector4(0, 1, 0, 0));
            Graphics.Blit(scratch, main, m_blurMaterial);
            blurStepsApplied++;
        }

        private IEnumerator AnimatedBlur()
        {
            while (true)
            {
                // Waiting first puts the first animated step in a later frame than the capture and
                // its initial steps.
                yield return null;
                if (AdvanceFrame()) yield break;
            }
        }

        /// <summary>One frame of the animated blur; true once the animation has ended.</summary>
        internal bool AdvanceFrame()
        {
            // With 3 frames per step the counter runs 1, 2, 0 and blurs on each 0; with 1 it is 0
            // on every call.
            m_currentFrameStep = (m_currentFrameStep + 1) % m_framesPerAnimatedBlurStep;
            if (m_currentFrameStep != 0) return false;
            if (AnimationMayEnd()) return true;
            m_currentAnimatedStep++;
            BlurStep();
            // Asking again right after the step frees the scratch texture in the frame of the last
            // blur, not one step later.
            return AnimationMayEnd();
        }

        /// <summary>
        /// Not a mere query: when the steps are used up or the flag is down, it also releases the
        /// scratch texture and ends the animation.
        /// </summary>
        private bool AnimationMayEnd()
        {
            if (m_inAnimation && m_currentAnimatedStep < m_animatedBlurSteps) return false;
            RenderTexture.ReleaseTemporary(m_textures[m_temporaryTextureIndex]);
            m_textures[m_temporaryTextureIndex] = null;
            m_inAnimation = false;
            return true;
        }

        /// <summary>Draws a camera once into <paramref name="texture"/>, merged over what the texture held.</summary>
        public void RenderCamera(Camera camera, RenderTexture texture)
        {
            var temporary = RenderTexture.GetTemporary(texture.Width, texture.Height, 24);
            var target = camera.TargetTexture;
            var clear = camera.ClearFlags;
            camera.TargetTexture = temporary;
            camera.ClearFlags = CameraClearFlags.Depth;
            // The camera gets its own target and clear flags back even if rendering throws.
            try { camera.Render(); }
            finally
            {
                camera.TargetTexture = target;
                camera.ClearFlags = clear;
            }
            m_blurMergeMaterial.SetTexture("_PreviousTexture", texture);
            m_blurMergeMaterial.SetTexture("_CurrentTexture", temporary);
            m_blurMergeMaterial.SetFloat("_UsePrevious", 1);
            var merged = RenderTexture.GetTemporary(texture.Width, texture.Height, 0);
            // A copy cannot read the texture it writes: merge into a scratch first.
            Graphics.Blit(temporary, merged, m_blurMergeMaterial);
            // The result replaces the content of the caller's texture, which stays the caller's to
            // release.
            Graphics.Blit(merged, texture);
            m_blurMergeMaterial.SetTexture("_PreviousTexture", null);
            m_blurMergeMaterial.SetTexture("_CurrentTexture", null);
            RenderTexture.ReleaseTemporary(merged);
            RenderTexture.ReleaseTemporary(temporary);
        }
    }
}
