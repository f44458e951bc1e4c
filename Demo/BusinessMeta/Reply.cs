namespace DemoBusiness.Meta;

/// <summary>A labelled value the hall shows; generic so the metadata module has generic code to describe.</summary>
public readonly record struct Reply<T>(string Label, T Value)
{
    public override string ToString() => $"{Label}: {Value}";
}
