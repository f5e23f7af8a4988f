using Lumen.Game.Text;

namespace Lumen.Game.Platform;

public sealed partial class SceneHost
{
    Language? _language;

    /// <summary>
    /// The language the screen speaks: at first the one the host started the game in. A new one rewrites every fixed
    /// text of the scene at once and then tells <see cref="LanguageChanged"/>, where the texts the game writes itself
    /// are written again.
    /// </summary>
    public Language Language
    {
        get => _language ??= Services.Language;
        set
        {
            if (ReferenceEquals(Language, value)) return;
            _language = value;
            Translate(Root, value, built: false);
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>Raised after <see cref="Language"/> changed.</summary>
    public event Action? LanguageChanged;

    /// <summary>
    /// Takes every label's text and every field's placeholder below <paramref name="root"/> as the screen's fixed
    /// wording in English and shows it in <paramref name="language"/>. A screen calls it once it is built; a label
    /// the game writes later is its own again (<see cref="TextLabel.TextKey"/>).
    /// </summary>
    public static void Translate(SceneObject root, Language language) => Translate(root, language, built: true);

    static void Translate(SceneObject root, Language language, bool built)
    {
        foreach (var widget in root.Widgets)
        {
            if (widget is TextLabel label)
            {
                string? english = label.TextKey ?? (built && label.Text.Length > 0 ? label.Text : null);
                if (english != null) label.Translate(language, english);
            }
            else if (widget is TextField field) field.Translate(language);
        }
        foreach (var child in root.Children) Translate(child, language, built);
    }
}
