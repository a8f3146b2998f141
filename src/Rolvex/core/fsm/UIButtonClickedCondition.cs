using Rolvex.Engine;
using Rolvex.Menu;

namespace Rolvex.fsm;

/// <summary>Never true by checking: a click on the bound button makes it hold once while its state is current.</summary>
public sealed class UIButtonClickedCondition : FlowCondition
{
    public FlowParam<UIOptionButton> button = new();

    public override string Description => $"UIButton {button} Clicked";

    protected override string OnInit()
    {
        if (button.Value != null) button.Value.onClick += () => ReportResult(true);
        return null;
    }
}
