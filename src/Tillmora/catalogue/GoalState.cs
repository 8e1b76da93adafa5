namespace Tillmora.Catalogue;

/// <summary>State of a daily goal or an event goal.</summary>
public enum GoalState
{
    None = 0,
    Completed = 1,
    Waiting = 2
}
