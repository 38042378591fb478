namespace Korframe.Ecs;

public sealed partial class EntityQuery
{
    /// <summary>One included table as the query sees it.</summary>
    internal struct IncludedTable
    {
        /// <summary>Read directly for its entity array, count and version.</summary>
        public TableHeader TableHeader;
        public ComponentType Type;
        /// <summary>The table's version when the query last looked; −1 at first.</summary>
        public int LastTableVersion;
        public ITable Table;
        /// <summary>The query version for which <see cref="IndirectionBuffer"/> was built; −1 at first.</summary>
        public int IndirectionVersion;
        /// <summary>For result position i, the row of that entity in this table.</summary>
        public int[] IndirectionBuffer;

        public IncludedTable(TableHeader header, ComponentType type, ITable table, int[] indirectionBuffer)
        {
            TableHeader = header;
            Type = type;
            LastTableVersion = -1;
            Table = table;
            IndirectionVersion = -1;
            IndirectionBuffer = indirectionBuffer;
        }
    }

    /// <summary>One excluded table as the query sees it.</summary>
    internal struct ExcludedTable
    {
        public TableHeader TableHeader;
        public ComponentType Type;
        /// <summary>The table's version when the query last looked; −1 at first.</summary>
        public int LastTableVersion;

        public ExcludedTable(TableHeader header, ComponentType type)
        {
            TableHeader = header;
            Type = type;
            LastTableVersion = -1;
        }
    }
}
