using Tofu.Toolkit;

namespace Korvu.UI;

/// <summary>A counting whole-number text for interface layouts that mix colours and styles through rich-text tags in its format.</summary>
public class RichInterfaceTextWithCountUpInt : TextWithCountUpInt
{
    public RichInterfaceTextWithCountUpInt() => supportRichText = true;
}
