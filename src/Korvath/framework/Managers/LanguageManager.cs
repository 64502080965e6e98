using OlvoStudio.Utilities;

namespace OlvoStudio.Managers;

/// <summary>Placeholder singleton for languages; it has no state and no operations.</summary>
public sealed class LanguageManager : Singleton<LanguageManager>;
