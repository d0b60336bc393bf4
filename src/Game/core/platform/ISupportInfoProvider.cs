namespace Corvel.Core;

/// <summary>Adds facts to the customer-support query; a later provider overwrites equal keys.</summary>
public interface ISupportInfoProvider
{
    void AppendSupportArgs(IDictionary<string, string> argsDictionary);
}
