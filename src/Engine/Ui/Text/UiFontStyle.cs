namespace MahjongTable.Engine;

/// <summary>The two faces of the interface font.</summary>
public enum UiFontStyle { Regular, Bold }
