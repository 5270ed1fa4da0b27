namespace Tessix.Engine.UI;

/// <summary>Stacks its children from the top down.</summary>
public sealed class VerticalLayoutGroup() : HorizontalOrVerticalLayoutGroup(axis: 1);
