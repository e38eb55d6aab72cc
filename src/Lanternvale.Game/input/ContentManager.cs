/*
 * Pages through a list of panels, with the one at currentIndex active and the others off, and runs
 * the camera zoom. Page keys, buttons and the timer all go through NextContent or PreviousContent,
 * which redraw by way of ShowCurrent. ZoomIN and ZoomOut only record a start time and a target;
 * OnFrame then moves the pixels per unit. Zooming in also turns the page keys off and camera
 * following on, and zooming out reverses both.
 */
using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Engine.Cameras;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Story;

namespace Lanternvale.Game.Input;

/// <summary>
/// Shows content panels one at a time as pages (buttons, the lobby's page keys, an optional timer)
/// and zooms between the menu's fixed view and the follow camera by changing the camera's pixels
/// per unit over half a second.
/// </summary>
public sealed class ContentManager : Component
{
    public UiImage? contentDisplay;
    public List<SceneObject> contentPanels = new();
    public UiButton? nextButton;
    public UiButton? prevButton;
    public bool useTimer;
    public bool isButton;
    public float autoMoveTime = 5f;
    public float timer;
    public int currentIndex;
    public FollowCamera? camera;
    public Camera? mainCamera;
    public System.Numerics.Vector2 swipe;
    public int swipeInt;
    public LobbyInteractions lobbyInteract = null!;
    public Camera? pixelPerfect;
    public bool isZooming;
    public float zoomStartTime;
    public readonly float zoomDuration = 0.5f;
    public int targetPPU;
    public Lanternvale.Game.Players.Player? player;

    /// <summary>Where the fixed menu camera sits when zoomed out.</summary>
    public static readonly System.Numerics.Vector3 HomePosition = new(0, 0, -10);

    ActionList _pageKeys = null!;

    protected override void OnCreate()
    {
        lobbyInteract = new LobbyInteractions(Runtime.Input);
        // Made here because OnEnable already uses the list.
        _pageKeys = new ActionList(lobbyInteract.UI.Next, lobbyInteract.UI.Preveus);
    }

    protected override void OnEnable() => EnablePageKeys();

    protected override void OnDisable() => DisablePageKeys();

    /// <summary>The page keys on (<c>Next</c>, <c>Preveus</c>).</summary>
    public void EnablePageKeys() => _pageKeys.Enable();

    /// <summary>The page keys off; the page buttons still work.</summary>
    public void DisablePageKeys() => _pageKeys.Disable();

    protected override void OnStart()
    {
        player = Runtime.Find<Lanternvale.Game.Players.Player>();
        camera = Runtime.Find<FollowCamera>();
        mainCamera = Runtime.Find<Camera>();
        // The menu starts in the fixed view; ZoomIN turns following on.
        if (camera != null) camera.Following = false;
        if (nextButton != null) nextButton.Clicked += NextContent;
        if (prevButton != null) prevButton.Clicked += PreviousContent;
        ShowCurrent();
        if (useTimer)
        {
            // With autoMoveTime at 5 and one tick a second, the fifth tick brings the timer to 0
            // and turns the page. Turning a page by hand does not restart the count.
            timer = autoMoveTime;
            InvokeRepeating(nameof(AutoMoveContent), 1f, 1f);
        }
    }

    protected override void OnDestroy()
    {
        if (nextButton != null) nextButton.Clicked -= NextContent;
        if (prevButton != null) prevButton.Clicked -= PreviousContent;
    }

    protected override void OnFrame()
    {
        if (lobbyInteract.UI.Next.Triggered) NextContent();
        if (lobbyInteract.UI.Preveus.Triggered) PreviousContent();

        if (isZooming && pixelPerfect != null)
        {
            float t = Math.Clamp(((float)Time.Time - zoomStartTime) / zoomDuration, 0f, 1f);
            float current = pixelPerfect.AssetsPixelsPerUnit;
            // The start value is read afresh each frame, so t covers a share of the gap still left
            // and the zoom runs ahead of a straight line. At t = 1 the result is the target
            // itself, whatever the frame rate. Early steps can round away: from 32 towards 64, t =
            // 0.01 gives 32.32, which stays 32.
            float p = current + t * (targetPPU - current);
            pixelPerfect.AssetsPixelsPerUnit = MathF.Round(p, MidpointRounding.ToEven);
            if (t >= 1f) isZooming = false;
        }
        else if (isZooming) isZooming = false;
    }

    public void NextContent()
    {
        if (PageTurn.Step(ref currentIndex, contentPanels.Count, forward: true)) ShowCurrent();
    }

    public void PreviousContent()
    {
        if (PageTurn.Step(ref currentIndex, contentPanels.Count, forward: false)) ShowCurrent();
    }

    public void SetCurrentIndex(int newIndex)
    {
        // An index outside the list is ignored and the current page stays, so an empty list
        // accepts none.
        if (newIndex < 0 || newIndex >= contentPanels.Count) return;
        currentIndex = newIndex;
        ShowCurrent();
    }

    /// <summary>The timer's step, called every second while the timer is on.</summary>
    public void AutoMoveContent()
    {
        timer -= 1f;
        if (timer > 0f) return;
        timer = autoMoveTime;
        NextContent();
    }

    public void ZoomIN(int value)
    {
        DisablePageKeys();
        isZooming = true;
        if (camera != null) camera.Following = true;
        // Restarting the clock during a running zoom causes no jump, since OnFrame continues from
        // the camera's present value.
        zoomStartTime = (float)Time.Time;
        targetPPU = value;
    }

    public void ZoomOut(int value)
    {
        if (mainCamera != null) mainCamera.Transform.Position = HomePosition;
        EnablePageKeys();
        isZooming = true;
        // Following must be off, or the follow camera could pull the view away from HomePosition.
        if (camera != null) camera.Following = false;
        zoomStartTime = (float)Time.Time;
        targetPPU = value;
    }

    void ShowCurrent()
    {
        for (int i = 0; i < contentPanels.Count; i++)
        {
            var page = contentPanels[i];
            // SetActive is called only on a page whose state differs, so the page already showing
            // is not switched again.
            if (page != null && page.ActiveSelf != (i == currentIndex)) page.SetActive(i == currentIndex);
        }
        // The range check must come before the list is indexed below; a button is selected only
        // once SelectedUI.hasChosen is set.
        if (!isButton || !SelectedUI.hasChosen || currentIndex < 0 || currentIndex >= contentPanels.Count) return;
        var button = contentPanels[currentIndex]?.GetComponentInChildren<UiButton>();
        button?.Select();
    }
}
