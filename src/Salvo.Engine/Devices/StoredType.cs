namespace Salvo.Engine;

/// <summary>The two kinds of value the preference store reads: text, and 32-bit whole numbers.</summary>
public enum StoredType { String, Int }
