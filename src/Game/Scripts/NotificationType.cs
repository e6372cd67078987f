namespace Tofu.Game;

/// <summary>The two messages of the comeback notification.</summary>
public enum NotificationType
{
    Recall1 = 1,
    ComebackBonus = 2,
}
