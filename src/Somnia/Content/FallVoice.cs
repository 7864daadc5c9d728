namespace Somnia.Content;

/// <summary>The voice of one character's fall cry.</summary>
public readonly record struct FallVoice(float PitchHz, float Formant1, float Formant2, float VibratoHz = 5.5f, float VibratoDepth = 0.015f);
