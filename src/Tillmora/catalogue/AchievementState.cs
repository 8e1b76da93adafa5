namespace Tillmora.Catalogue;

/// <summary>State of one achievement entry.</summary>
public enum AchievementState
{
    None = 0,
    Unlocked = 1
}
