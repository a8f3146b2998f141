using Rolvex.Engine;
using Rolvex.JsonDtos;

namespace Rolvex;

/// <summary>A menu level station on or below a block, identified by its level number.</summary>
public interface IMenuStation
{
    ushort number { get; }
}

/// <summary>A menu power-up box on a block.</summary>
public interface IMenuPowerupBox
{
    int id { get; set; }
    bool locked { get; set; }
    bool looping { get; set; }
    void refreshIcon();
}

/// <summary>The builder of the menu tower, called for a MENU level.</summary>
public static class MenuTrackSeam
{
    /// <summary>Builds the tower under the root from the segment catalogue with the station to show first; none until the menu provides it.</summary>
    public static Func<GameObject, List<SegmentDto>, ushort, bool> CreateMenuTrack;
}
