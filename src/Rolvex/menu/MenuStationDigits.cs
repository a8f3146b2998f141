using Rolvex.Engine;

namespace Rolvex.Menu;

/// <summary>The ten digit objects 0 to 9 of one digit position of a station's number.</summary>
[Serializable]
public sealed class MenuStationDigits
{
    public GameObject[] digits = new GameObject[10];
}
