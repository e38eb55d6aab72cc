using Lanternvale.Engine.Input;

namespace Lanternvale.Game.Input;

/// <summary>Reads the action definition texts built into this assembly.</summary>
internal static class EmbeddedDefinitions
{
    public static string ReadText(string resource)
    {
        using var stream = typeof(EmbeddedDefinitions).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The input definition \"{resource}\" is not built into {typeof(EmbeddedDefinitions).Assembly.GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static ActionSetDefinition Load(string resource) => ActionSetDefinition.Parse(ReadText(resource), resource);
}
