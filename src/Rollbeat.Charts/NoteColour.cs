namespace Rollbeat.Charts;

/// <summary>A colour index: a ball skin's materials "_1", "_2" and "_3" in that order.</summary>
public enum NoteColour
{
    First = 0,
    Second = 1,
    Third = 2,
}
