namespace Rolvex.JsonDtos;

/// <summary>A level list entry by level; the shipped list is the plain-text master list instead.</summary>
public class LevelDto
{
    public Track.LevelType type;
    public int number;
    public TracksArray tracks = new();
}

/// <summary>A level list.</summary>
public class ProgressionDto
{
    public LevelArray progression = new();
}
