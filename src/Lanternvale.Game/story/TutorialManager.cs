/*
 * Moves an index through an array of pages with wrap-around and switches the page objects so that
 * only the one at the index is active.
 */
using Lanternvale.Engine;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Story;

/// <summary>A tutorial of pages shown one at a time and leafed forward and back with two controls.</summary>
public sealed class TutorialManager : Component
{
    public string playerPref = "";
    bool hasUsed;
    public SceneObject?[] gameObjects = Array.Empty<SceneObject?>();
    int currentIndex;

    /// <summary>The page shown.</summary>
    public int CurrentIndex => currentIndex;
    public bool HasUsed => hasUsed;

    protected override void OnStart()
    {
        Load();
        // With the flag set, pages keep their present active state until one is turned.
        if (!hasUsed) UpdateGameObject();
    }

    public void Next()
    {
        if (PageTurn.Step(ref currentIndex, gameObjects.Length, forward: true)) UpdateGameObject();
    }

    public void Preveus()
    {
        // From page 0 of 3, (0 + 3 - 1) % 3 gives 2, the last page.
        if (PageTurn.Step(ref currentIndex, gameObjects.Length, forward: false)) UpdateGameObject();
    }

    public void UpdateGameObject()
    {
        for (int i = 0; i < gameObjects.Length; i++)
        {
            var page = gameObjects[i];
            // A missing page still holds its index, so landing there shows none.
            if (page.Exists()) page!.SetActive(i == currentIndex);
        }
    }

    /// <summary>
    /// An empty key counts as unused.
    /// </summary>
    public void Load() => hasUsed = !string.IsNullOrEmpty(playerPref) && Runtime.Prefs.GetFlag(playerPref);

    public void Save()
    {
        if (!string.IsNullOrEmpty(playerPref)) Runtime.Prefs.SetFlag(playerPref, hasUsed);
    }
}
