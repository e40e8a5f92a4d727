namespace HorizonMiner.Game;

/// <summary>
/// A tutorial trigger: an id and whether it belongs to the linear tutorial. Equality and hash use the id
/// only (exact, case-sensitive); a missing id is a valid value that equals only another missing id.
/// </summary>
[Serializable]
public struct SC_S_TutorialTrigger : IEquatable<SC_S_TutorialTrigger>
{
    public string StringValue;
    public bool IsLinearTrigger;

    public SC_S_TutorialTrigger(string value, bool IsLinear)
    {
        StringValue = value;
        IsLinearTrigger = IsLinear;
    }

    public readonly string Get() => StringValue;
    public readonly bool GetIsLinear() => IsLinearTrigger;
    public void Set(string value) => StringValue = value;

    public readonly bool Equals(SC_S_TutorialTrigger other) => string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);
    public override readonly bool Equals(object? obj) => obj is SC_S_TutorialTrigger other && Equals(other);
    public override readonly int GetHashCode() => StringValue == null ? 0 : StringValue.GetHashCode(StringComparison.Ordinal);

    public static bool operator ==(SC_S_TutorialTrigger a, SC_S_TutorialTrigger b) => a.Equals(b);
    public static bool operator !=(SC_S_TutorialTrigger a, SC_S_TutorialTrigger b) => !a.Equals(b);

    public override readonly string ToString() => StringValue ?? "(no id)";
}

/// <summary>Marks trigger fields of tutorial data for the editor's display; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ZentoTutorialTrigger : Attribute { }
