using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game.Render;

/// <summary>
/// On the main camera: keeps the registered cullable objects with their boxes and, on a timer from
/// the physics tick, switches each one on when its box overlaps the camera's view and off when it
/// does not. A box that only touches the view's edge counts as outside; there is no margin.
/// </summary>
/// <remarks>
/// The boxes follow their objects every frame, so the pass always tests current positions;
/// switched-off objects keep their place and are found again as the view comes near.
/// </remarks>
public sealed class OclusionCullingSystem : Component
{
    /// <summary>One registered object and its box.</summary>
    public sealed class ObjectSettings
    {
        public string title = "";
        public SceneObject theGameObject = null!;
        /// <summary>Half-extents before scaling, world units.</summary>
        public Vector2 size = Vector2.One;
        /// <summary>Box centre relative to the object's position.</summary>
        public Vector2 offset;
        /// <summary>Multiply <see cref="size"/> by the object's own absolute local scale.</summary>
        public bool multiplySizeByTransformScale = true;

        public Vector2 sized { get; private set; }
        public Vector2 center { get; private set; }
        public Vector2 TopRight { get; private set; }
        public Vector2 TopLeft { get; private set; }
        public Vector2 BottomLeft { get; private set; }
        public Vector2 BottomRight { get; private set; }
        public float right { get; private set; }
        public float left { get; private set; }
        public float top { get; private set; }
        public float bottom { get; private set; }

        public Color DrawColor = Color.White;
        public bool showBorders = true;

        // What the box was last computed from: most cullables stand still, so most frames skip the sums.
        SceneObject? _of;
        int _version = -1;
        Vector2 _size, _offset;
        bool _scaled;

        internal void UpdateBounds()
        {
            var t = theGameObject.Transform;
            if (theGameObject == _of && t.Version == _version && size == _size && offset == _offset
                && multiplySizeByTransformScale == _scaled) return;
            _of = theGameObject;
            _version = t.Version;
            _size = size;
            _offset = offset;
            _scaled = multiplySizeByTransformScale;
            var scale = multiplySizeByTransformScale ? new Vector2(MathF.Abs(t.LocalScale.X), MathF.Abs(t.LocalScale.Y)) : Vector2.One;
            sized = new Vector2(size.X * scale.X, size.Y * scale.Y);
            var p = t.Position;
            center = new Vector2(p.X + offset.X, p.Y + offset.Y);
            right = center.X + sized.X;
            left = center.X - sized.X;
            top = center.Y + sized.Y;
            bottom = center.Y - sized.Y;
            TopRight = new Vector2(right, top);
            TopLeft = new Vector2(left, top);
            BottomLeft = new Vector2(left, bottom);
            BottomRight = new Vector2(right, bottom);
        }
    }

    public const float DefaultUpdateRate = 0.1f;

    public List<ObjectSettings> objectSettings = new();
    public Camera? camera;
    /// <summary>Half the visible width in world units, recomputed every frame.</summary>
    public float cameraHalfWidth;
    public float updateRateInSeconds = DefaultUpdateRate;
    public float timer;

    Action<Scene>? _onUnloaded;

    protected override void OnStart()
    {
        camera = GetComponent<Camera>();
        _onUnloaded = OnSceneUnloaded;
        Runtime.Scenes.Unloaded += _onUnloaded;
    }

    // The scene loader outlives the camera; a gone system must not hold on to it.
    protected override void OnDestroy()
    {
        if (_onUnloaded != null) Runtime.Scenes.Unloaded -= _onUnloaded;
        _onUnloaded = null;
    }

    protected override void OnFrame() => UpdateBounds();

    protected override void OnPhysicsTick() => VisibilityPass();

    /// <summary>Registers an object with its box (half-extents and offset) and brings every box up to date.</summary>
    public void AddObjectToSettings(SceneObject obj, Vector2 size, Vector2 offset)
    {
        objectSettings.Add(new ObjectSettings { theGameObject = obj, size = size, offset = offset });
        UpdateBounds();
    }

    /// <summary>Drops the object's first record, if it has one.</summary>
    public void RemoveObjectFromSettings(SceneObject obj)
    {
        for (int i = 0; i < objectSettings.Count; i++)
        {
            if (objectSettings[i].theGameObject != obj) continue;
            objectSettings.RemoveAt(i);
            UpdateBounds();
            return;
        }
    }

    public void OnSceneUnloaded(Scene scene) => objectSettings.Clear();

    /// <summary>The camera's half width from the screen's shape, and every live record's box.</summary>
    public void UpdateBounds()
    {
        if (camera.Exists())
        {
            var display = Runtime.Display;
            cameraHalfWidth = camera!.EffectiveSize * ((float)display.Width / display.Height);
        }
        var list = objectSettings;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.theGameObject.Exists()) s.UpdateBounds();
        }
    }

    /// <summary>Runs once the timer has passed the update rate: each live record's object is switched to whether its box overlaps the view.</summary>
    public void VisibilityPass()
    {
        timer += Time.DeltaTime;
        if (timer <= updateRateInSeconds) return;
        timer = 0f;
        if (!camera.Exists()) return;

        var c = camera!.Transform.Position;
        float h = camera.EffectiveSize, w = cameraHalfWidth;
        float viewLeft = c.X - w, viewRight = c.X + w, viewBottom = c.Y - h, viewTop = c.Y + h;
        var list = objectSettings;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            var obj = s.theGameObject;
            if (!obj.Exists()) continue;
            obj.SetActive(s.right > viewLeft && s.left < viewRight && s.top > viewBottom && s.bottom < viewTop);
        }
    }
}
