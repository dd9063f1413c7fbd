namespace LittleFixes.Engine.Localization;

/// <summary>Something that shows a line of text (a label); a <see cref="LocalizedText"/> on the same object writes to it.</summary>
internal interface ITextTarget
{
    string Text { get; set; }
}
