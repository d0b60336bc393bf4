using Corvel.Localisation;

namespace Tav.Desktop;

/// <summary>"--language NAME": start in that language (a key such as "arabic") for this run, without saving it.</summary>
public static class LanguageOption
{
    public const string Name = "--language";

    /// <summary>Takes the option out of the arguments and applies it; an unknown language is refused.</summary>
    public static string[] Apply(string[] args)
    {
        int index = Array.IndexOf(args, Name);
        if (index < 0)
        {
            return args;
        }
        if (index + 1 >= args.Length)
        {
            throw new ArgumentException($"{Name} needs a language: {string.Join(", ", LocalisationManager.ValidLanguageDetails.Keys)}.");
        }
        string language = args[index + 1];
        if (!LocalisationManager.ValidLanguageDetails.ContainsKey(language))
        {
            throw new ArgumentException($"Unknown language '{language}'. Languages: {string.Join(", ", LocalisationManager.ValidLanguageDetails.Keys)}.");
        }
        LocalisationManager.StartLanguage = language;
        return args.Take(index).Concat(args.Skip(index + 2)).ToArray();
    }
}
