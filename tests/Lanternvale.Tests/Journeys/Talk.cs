using Lanternvale.Engine;
using Lanternvale.Game.Story;

namespace Lanternvale.Tests.Journeys;

/// <summary>What every journey does when someone speaks on its way: reads it through with Enter.</summary>
static class Talk
{
    /// <summary>A conversation on the screen (the prologue, a townsperson): its interface is showing.</summary>
    public static bool Showing(Runtime runtime)
    {
        foreach (var c in runtime.FindAll<ContinueControl>())
            if (c.Owner.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Presses Enter, a tap and a pause at a time, until no conversation shows; counts the presses.</summary>
    public static IEnumerable<string?> Through(Runtime runtime, Action? pressed = null, float seconds = 60f)
    {
        int frames = 0;
        while (Showing(runtime))
        {
            if (++frames > seconds * 60) throw new JourneyException("a conversation never ended");
            pressed?.Invoke();
            runtime.Input.Virtual.Press("<Keyboard>/enter");
            yield return null;
            runtime.Input.Virtual.Release("<Keyboard>/enter");
            for (int i = 0; i < 5; i++) yield return null;
        }
    }
}
