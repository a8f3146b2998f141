using System.Collections;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Rolvex.Server;

/// <summary>
/// One SQL statement prepared once on a connection, its values bound by position: the positions of its named
/// values ("@x") are looked up once, when it is prepared, and each run binds and steps it directly.
/// </summary>
sealed class SqliteStatement : IDisposable
{
    readonly sqlite3 db;
    readonly sqlite3_stmt stmt;
    /// <summary>The names of the values, in the order they are given, and the position of each in the statement.</summary>
    string[] names = Array.Empty<string>();
    int[] positions = Array.Empty<int>();

    public SqliteStatement(sqlite3 db, string sql)
    {
        this.db = db;
        Check(raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out stmt, out string tail));
        if (!string.IsNullOrWhiteSpace(tail)) throw new ArgumentException("one statement at a time: " + sql);
    }

    void Check(int rc)
    {
        if (rc is not (raw.SQLITE_OK or raw.SQLITE_ROW or raw.SQLITE_DONE)) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
    }

    /// <summary>Binds the values; a statement is given the same names each time, so the positions are found once.</summary>
    void Bind((string name, object value)[] args)
    {
        bool same = names.Length == args.Length;
        for (int i = 0; same && i < args.Length; i++) same = ReferenceEquals(names[i], args[i].name) || names[i] == args[i].name;
        if (!same)
        {
            raw.sqlite3_clear_bindings(stmt);
            names = args.Select(a => a.name).ToArray();
            positions = names.Select(n => raw.sqlite3_bind_parameter_index(stmt, n) is > 0 and var at ? at
                : throw new ArgumentException("no value " + n + " in the statement")).ToArray();
        }
        for (int i = 0; i < args.Length; i++)
            Check(args[i].value switch
            {
                null or DBNull => raw.sqlite3_bind_null(stmt, positions[i]),
                string s => raw.sqlite3_bind_text(stmt, positions[i], s),
                long l => raw.sqlite3_bind_int64(stmt, positions[i], l),
                int n => raw.sqlite3_bind_int64(stmt, positions[i], n),
                bool b => raw.sqlite3_bind_int64(stmt, positions[i], b ? 1 : 0),
                var v => throw new ArgumentException("no binding for a value of type " + v.GetType().Name),
            });
    }

    /// <summary>Runs the statement to its end; the rows it changed.</summary>
    public int Execute((string, object)[] args)
    {
        Bind(args);
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
            Check(rc);
            return raw.sqlite3_changes(db);
        }
        finally { raw.sqlite3_reset(stmt); }
    }

    /// <summary>The rows of the statement, each read by <paramref name="read"/>.</summary>
    public List<T> Rows<T>((string, object)[] args, Func<DbDataReader, T> read)
    {
        var rows = new List<T>();
        Rows(args, r => rows.Add(read(r)));
        return rows;
    }

    /// <summary>Runs the statement to its end, each row it returns given to <paramref name="row"/>.</summary>
    public void Rows((string, object)[] args, Action<DbDataReader> row)
    {
        Bind(args);
        try
        {
            var reader = new Row(stmt);
            int rc;
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) row(reader);
            Check(rc);
        }
        finally { raw.sqlite3_reset(stmt); }
    }

    public void Dispose() => stmt.Dispose();

    /// <summary>The current row of a statement, read by column; what the store's readers use and nothing more.</summary>
    sealed class Row(sqlite3_stmt stmt) : DbDataReader
    {
        public override int FieldCount => raw.sqlite3_column_count(stmt);
        public override bool IsDBNull(int ordinal) => raw.sqlite3_column_type(stmt, ordinal) == raw.SQLITE_NULL;
        public override long GetInt64(int ordinal) => raw.sqlite3_column_int64(stmt, ordinal);
        public override int GetInt32(int ordinal) => checked((int)GetInt64(ordinal));
        public override string GetString(int ordinal) =>
            IsDBNull(ordinal) ? throw new InvalidCastException("column " + ordinal + " is NULL") : raw.sqlite3_column_text(stmt, ordinal).utf8_to_string();
        public override object GetValue(int ordinal) => raw.sqlite3_column_type(stmt, ordinal) switch
        {
            raw.SQLITE_NULL => DBNull.Value,
            raw.SQLITE_INTEGER => GetInt64(ordinal),
            raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, ordinal),
            _ => GetString(ordinal),
        };
        public override string GetName(int ordinal) => raw.sqlite3_column_name(stmt, ordinal).utf8_to_string();
        public override object this[int ordinal] => GetValue(ordinal);

        static NotSupportedException Unused() => new("not read by the store");
        public override object this[string name] => throw Unused();
        public override int Depth => 0;
        public override bool HasRows => true;
        public override bool IsClosed => false;
        public override int RecordsAffected => -1;
        public override bool GetBoolean(int ordinal) => GetInt64(ordinal) != 0;
        public override byte GetByte(int ordinal) => throw Unused();
        public override long GetBytes(int ordinal, long dataOffset, byte[] buffer, int bufferOffset, int length) => throw Unused();
        public override char GetChar(int ordinal) => throw Unused();
        public override long GetChars(int ordinal, long dataOffset, char[] buffer, int bufferOffset, int length) => throw Unused();
        public override string GetDataTypeName(int ordinal) => throw Unused();
        public override DateTime GetDateTime(int ordinal) => throw Unused();
        public override decimal GetDecimal(int ordinal) => throw Unused();
        public override double GetDouble(int ordinal) => raw.sqlite3_column_double(stmt, ordinal);
        public override IEnumerator GetEnumerator() => throw Unused();
        public override Type GetFieldType(int ordinal) => throw Unused();
        public override float GetFloat(int ordinal) => (float)GetDouble(ordinal);
        public override Guid GetGuid(int ordinal) => throw Unused();
        public override short GetInt16(int ordinal) => checked((short)GetInt64(ordinal));
        public override int GetOrdinal(string name) => throw Unused();
        public override int GetValues(object[] values) => throw Unused();
        public override bool NextResult() => false;
        public override bool Read() => throw Unused();
    }
}
