using Tofu.Engine;

namespace Tofu.Game;

/// <summary>One picture that changes with the language: the renderer (or interface image) and its sprite per language.</summary>
public sealed class SpriteLocalizeData
{
    public SpriteRenderer? spriteRenderer;
    /// <summary>The same for a picture on a canvas.</summary>
    public Image? image;
    /// <summary>One sprite per language from English (index 0) to Vietnamese; the Japanese one is the renderer's own.</summary>
    public Sprite?[] localizeSpriteArray = Array.Empty<Sprite?>();
}

/// <summary>Swaps pictures for the game's language when it is created; in Japanese the pictures stay as built.</summary>
public sealed class SpriteLocalizer : Behaviour
{
    // ---- set in the scene ----
    public List<SpriteLocalizeData> localizeDataArray = new();

    protected override void Awake()
    {
        base.Awake();
        var language = LanguageManager.GetDeviceLanguageDataType();
        if (language == LanguageDataType.Japan) return;
        int index = (int)language - 1;
        foreach (var data in localizeDataArray)
        {
            if ((uint)index >= (uint)data.localizeSpriteArray.Length || data.localizeSpriteArray[index] is not { } sprite)
            {
                Debug.LogWarning($"SpriteLocalizer on {GameObject.Name}: no picture for {language}; the Japanese one stays.");
                continue;
            }
            if (data.spriteRenderer is not null) data.spriteRenderer.sprite = sprite;
            if (data.image is not null) data.image.sprite = sprite;
        }
    }
}
