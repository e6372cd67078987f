namespace Tofu.Game;

/// <summary>Kind of a request on <see cref="DialogManager"/>; stored, never used for ordering.</summary>
public enum DialogCategory
{
    Other = 0,
}

/// <summary>Kind of a request on <see cref="OverwrapDialogManager"/>; stored, never used for ordering.</summary>
public enum OverwrapDialogCategory
{
    Other = 0,
}

/// <summary>One waiting dialog request: what brings the dialog up, and its kind.</summary>
public sealed class ShowActionData<TCategory> where TCategory : struct, Enum
{
    public ShowActionData(Action showAction, TCategory category)
    {
        this.showAction = showAction;
        this.category = category;
    }

    public readonly Action showAction;
    public readonly TCategory category;
}
