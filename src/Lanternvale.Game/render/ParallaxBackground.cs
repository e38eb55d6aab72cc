using System.Globalization;
using Lanternvale.Engine;

namespace Lanternvale.Game.Render;

/// <summary>
/// The parent of the backdrop layers: subscribes to a <see cref="ParallaxCamera"/> before its first
/// frame and passes every camera movement on to the layers among its direct children.
/// </summary>
public sealed class ParallaxBackground : Component
{
    public const string LayerNamePrefix = "Layer-";

    /// <summary>The camera to follow; when left empty, the one on the main camera's object.</summary>
    public ParallaxCamera? parallaxCamera;

    /// <summary>The layers found among the direct children, in child order.</summary>
    public List<ParallaxLayer> parallaxLayers = new();

    ParallaxCamera? _subscribedTo;
    ParallaxCamera.ParallaxCameraDelegate? _move;

    protected override void OnStart()
    {
        if (parallaxCamera == null) parallaxCamera = Runtime.MainCamera?.GetComponent<ParallaxCamera>();
        if (parallaxCamera != null)
        {
            _move = Move;
            parallaxCamera.onCameraTranslate += _move;
            _subscribedTo = parallaxCamera;
        }
        SetLayers();
    }

    // A camera kept across scene loads would otherwise go on calling a background that has gone.
    protected override void OnDestroy()
    {
        if (_subscribedTo != null && _move != null) _subscribedTo.onCameraTranslate -= _move;
        _subscribedTo = null;
    }

    /// <summary>Rebuilds the layer list from the direct children; each layer's object is named after its child index.</summary>
    public void SetLayers()
    {
        parallaxLayers.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            var layer = child.GetComponent<ParallaxLayer>();
            if (layer == null) continue;
            child.Name = LayerNamePrefix + i.ToString(CultureInfo.InvariantCulture);
            parallaxLayers.Add(layer);
        }
    }

    /// <summary>Moves every layer by its share of the camera's movement, in list order.</summary>
    public void Move(float delta)
    {
        for (int i = 0; i < parallaxLayers.Count; i++)
        {
            var layer = parallaxLayers[i];
            if (layer.Exists()) layer.Move(delta);
        }
    }
}
