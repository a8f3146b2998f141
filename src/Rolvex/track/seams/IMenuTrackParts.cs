namespace Rolvex;

/// <summary>A menu power-up box on a block.</summary>
public interface IMenuPowerupBox
{
    int id { get; set; }
    bool locked { get; set; }
    bool looping { get; set; }
    void refreshIcon();
}

/// <summary>A start bar of a start block: not merged into the combined mesh.</summary>
public interface IStartBar { }
