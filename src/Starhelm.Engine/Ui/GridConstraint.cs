namespace Starhelm.Engine.Ui;

public enum GridConstraint
{
    /// <summary>As many columns as fit in the width.</summary>
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}
