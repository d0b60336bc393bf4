using System.Reflection;
using Corvel.Core.Platform;

namespace Corvel.Core;

public static partial class DebugConfig
{
    /// <summary>One entry of the settings tree.</summary>
    public class Setting
    {
        public string Name = string.Empty;

        public string TextName => Name;

        public virtual void Save(IDebugConfigWriter writer)
        {
        }
    }

    /// <summary>A field of a configuration asset that holds a plain value.</summary>
    public class Value : Setting
    {
        /// <summary>The type of the configuration asset that holds the field.</summary>
        public Type Owner = typeof(object);

        public FieldInfo Variable = null!;

        /// <summary>The fields leading from the asset to the object that holds <see cref="Variable"/>.</summary>
        public List<FieldInfo> Parents = new();

        /// <summary>The object that holds the field.</summary>
        public object CurrentValue = null!;

        public List<Attribute> AlternateValues = new();

        /// <summary>"Owner.Full.Name/parent.parent.field", or "Owner.Full.Name/field" without parents.</summary>
        public string Key
        {
            get
            {
                var key = new System.Text.StringBuilder(Owner.FullName).Append('/');
                for (int i = 0; i < Parents.Count; i++)
                {
                    if (i > 0)
                    {
                        key.Append('.');
                    }
                    key.Append(Parents[i].Name);
                }
                if (Parents.Count > 0)
                {
                    key.Append('.');
                }
                return key.Append(Variable.Name).ToString();
            }
        }

        public override void Save(IDebugConfigWriter writer) => writer.Save(this);
    }

    /// <summary>An ordered list of settings.</summary>
    public class Group : Setting
    {
        public List<Setting> Settings = new();

        public override void Save(IDebugConfigWriter writer) => writer.Save(this);

        /// <summary>The first group of any kind named <paramref name="name"/>, or a new T appended.</summary>
        public Group GetCreateGroup<T>(string name)
            where T : Group, new()
        {
            foreach (var setting in Settings)
            {
                if (setting is Group group && group.Name == name)
                {
                    return group;
                }
            }
            var created = new T { Name = name };
            Settings.Add(created);
            return created;
        }
    }

    /// <summary>A group shown as a screen of its own.</summary>
    public class Screen : Group
    {
        public override void Save(IDebugConfigWriter writer) => writer.Save(this);
    }
}
