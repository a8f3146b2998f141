/*
 * Tests two int parameters with a chosen operator, reading both at each check so that bound
 * variables count with their current values.
 */
namespace Rolvex.Engine;

/// <summary>
/// Equal comes first and so has the value zero, which makes it the operator of a condition that
/// sets none.
/// </summary>
public enum Comparison { Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual }

/// <summary>Compares two int parameters.</summary>
public sealed class CompareInt : FlowCondition
{
    public FlowParam<int> Left = new();
    public Comparison Operator;
    public FlowParam<int> Right = new();

    public CompareInt() { }

    public CompareInt(FlowParam<int> left, Comparison op, FlowParam<int> right)
    {
        Left = left;
        Operator = op;
        Right = right;
    }

    public override string Description => $"{Left} {Symbol} {Right}";

    /// <summary>
    /// Must stay in step with OnCheck: in both, the last arm takes GreaterOrEqual.
    /// </summary>
    string Symbol => Operator switch
    {
        Comparison.Equal => "==", Comparison.NotEqual => "!=", Comparison.Less => "<",
        Comparison.LessOrEqual => "<=", Comparison.Greater => ">", _ => ">=",
    };

    protected override bool OnCheck()
    {
        int a = Left.Value, b = Right.Value;
        return Operator switch
        {
            Comparison.Equal => a == b,
            Comparison.NotEqual => a != b,
            Comparison.Less => a < b,
            Comparison.LessOrEqual => a <= b,
            Comparison.Greater => a > b,
            _ => a >= b,
        };
    }
}
