using Tofu.Engine;

namespace Tofu.Game;

/// <summary>A text drawn in the language's font, whatever font it was built with.</summary>
public class TextWithFontChanger : Text
{
    protected override void Start()
    {
        base.Start();
        if (LanguageManager.ExistsInstance && LanguageManager.Instance!.Font is { } font) fontKey = font.Key;
    }
}
