namespace Kestrin.Engine.Hosting;

/// <summary>Thrown by the headless host after a frame in which a component threw, so the test that ran the frame fails.</summary>
public sealed class ComponentFaultException : Exception
{
    public ComponentFaultException(IReadOnlyList<ComponentFault> faults)
        : base(Describe(faults), faults[0].Exception)
    {
        Faults = faults;
    }

    public IReadOnlyList<ComponentFault> Faults { get; }

    private static string Describe(IReadOnlyList<ComponentFault> faults)
    {
        var lines = new System.Text.StringBuilder();
        lines.Append(faults.Count == 1 ? "A component threw: " : $"{faults.Count} faults were raised inside components:");
        if (faults.Count == 1) lines.Append(faults[0]);
        else foreach (var f in faults) lines.Append("\n  ").Append(f);
        lines.Append("\n(A test that provokes this on purpose sets HeadlessHost.FailOnFault = false and checks HeadlessHost.Faults.)");
        return lines.ToString();
    }
}
