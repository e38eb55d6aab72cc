using Lanternvale.Engine;
using Lanternvale.Engine.Diagnostics;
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

    /// <summary>
    /// Parses a built-in definition. A binding whose path reaches no known control would sit inert and
    /// silent, so each one is reported once, as an error line of the runtime loading it.
    /// </summary>
    public static ActionSetDefinition Load(string resource)
    {
        var definition = ActionSetDefinition.Parse(ReadText(resource), resource);
        Report(definition, Runtime.Current?.Log);
        return definition;
    }

    internal static void Report(ActionSetDefinition definition, Log? log)
    {
        foreach (var binding in definition.UnresolvedBindings)
        {
            if (log != null) log.Error(binding.Message);
            else Console.Error.WriteLine(binding.Message);
        }
    }
}
