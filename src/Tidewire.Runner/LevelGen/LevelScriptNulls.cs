using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Tidewire.Runner.LevelGen;

/// <summary>
/// Finds `null` entries in any of the script's lists, nested ones too ("scenery": [null], say). The
/// reader refuses a null where a member wants a value, but not inside a list, and every later check
/// would meet the hole as a crash. Walking the script's own classes covers lists added later as well.
/// </summary>
static class LevelScriptNulls
{
    const int MaxDepth = 8;

    public static void AddProblems(List<string> problems, object script) => Walk(script, "", problems, 0);

    static void Walk(object node, string at, List<string> problems, int depth)
    {
        if (depth > MaxDepth)
        {
            return;
        }

        foreach (var property in node.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0)
            {
                continue;
            }

            var value = property.GetValue(node);
            string name = at + JsonNamingPolicy.CamelCase.ConvertName(property.Name);
            if (value is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not { } item)
                    {
                        problems.Add($"{name}[{i}]: expected a value, got null");
                    }
                    else if (IsScriptType(item.GetType()))
                    {
                        Walk(item, $"{name}[{i}].", problems, depth + 1);
                    }
                }
            }
            else if (value is not null && IsScriptType(value.GetType()))
            {
                Walk(value, name + ".", problems, depth + 1);
            }
        }
    }

    /// <summary>The script's own classes: the only objects worth walking into.</summary>
    static bool IsScriptType(Type t) => t.IsClass && t != typeof(string) && t.Namespace == typeof(LevelScript).Namespace;
}
