namespace Somnia.Engine.UI;

/// <summary>Which typed characters an input field accepts.</summary>
public enum InputContentType { Standard, IntegerNumber, Alphanumeric }
