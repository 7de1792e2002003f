/*
 * Defines the tables and indexes the store's SQL relies on, as lists of statements grouped into
 * steps. The open id links accounts to access tokens and to players, and the uid links a player to
 * sessions, login days, modules, mails, gift records, grants and analytics events. No foreign keys
 * are declared, so deleting a row cascades nowhere and code that removes an owner must remove the
 * dependent rows itself. Several uniqueness rules carry behaviour: the inserts that tolerate
 * conflicts work only because the keys and UNIQUE columns here detect the duplicate.
 */
namespace Liyuan.Server.Storage;

/// <summary>
/// The schema as ordered migration steps, written once for both databases: "{ID}" stands for the dialect's
/// auto-increment key column. A step, once shipped, is never edited; changes go into a new step.
/// </summary>
internal static class SchemaScript
{
    /// <summary>
    /// The outer array holds the steps in order and each inner array the statements of one step,
    /// where a table must precede its indexes and a column the index that uses it. The composite
    /// keys allow one login_days row per player and day, one modules row per player and module, and
    /// one gift_redemptions row per code and player. Columns added to filled tables are either
    /// nullable or NOT NULL with a default, since existing rows need a value. The unique index on
    /// uid and request_id stops one player from storing the same request id twice, while two
    /// players may use equal ids.
    /// </summary>
    public static readonly string[][] Steps =
    [
        [
            """
            CREATE TABLE accounts (
                open_id TEXT PRIMARY KEY,
                device_hash TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE access_tokens (
                token_hash TEXT PRIMARY KEY,
                open_id TEXT NOT NULL,
                expires_at BIGINT NOT NULL)
            """,
            "CREATE INDEX access_tokens_expiry ON access_tokens (expires_at)",
            """
            CREATE TABLE players (
                uid {ID},
                open_id TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                last_login_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE login_days (
                uid BIGINT NOT NULL,
                day BIGINT NOT NULL,
                PRIMARY KEY (uid, day))
            """,
            """
            CREATE TABLE sessions (
                token_hash TEXT PRIMARY KEY,
                uid BIGINT NOT NULL,
                expires_at BIGINT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            "CREATE INDEX sessions_expiry ON sessions (expires_at)",
            """
            CREATE TABLE modules (
                uid BIGINT NOT NULL,
                module TEXT NOT NULL,
                body TEXT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (uid, module))
            """,
            """
            CREATE TABLE mails (
                id {ID},
                uid BIGINT NOT NULL,
                title TEXT NOT NULL,
                content TEXT NOT NULL,
                gift TEXT NOT NULL,
                status BIGINT NOT NULL,
                gift_status BIGINT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            "CREATE INDEX mails_owner ON mails (uid, id)",
            """
            CREATE TABLE notices (
                id {ID},
                content TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE gift_codes (
                code TEXT PRIMARY KEY,
                reward TEXT NOT NULL,
                max_total BIGINT NULL,
                redeemed BIGINT NOT NULL,
                expires_at BIGINT NULL,
                created_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE gift_redemptions (
                code TEXT NOT NULL,
                uid BIGINT NOT NULL,
                redeemed_at BIGINT NOT NULL,
                PRIMARY KEY (code, uid))
            """,
            """
            CREATE TABLE gift_failures (
                id {ID},
                uid BIGINT NOT NULL,
                failed_at BIGINT NOT NULL)
            """,
            "CREATE INDEX gift_failures_owner ON gift_failures (uid, failed_at)",
            """
            CREATE TABLE grants (
                id {ID},
                uid BIGINT NOT NULL,
                source TEXT NOT NULL,
                source_id TEXT NOT NULL,
                content TEXT NOT NULL,
                granted_at BIGINT NOT NULL)
            """,
            "CREATE INDEX grants_owner ON grants (uid, source, source_id)",
            """
            CREATE TABLE analytics_events (
                id {ID},
                uid BIGINT NOT NULL,
                event_id TEXT NOT NULL,
                event_data TEXT NOT NULL,
                client_time BIGINT NULL,
                received_at BIGINT NOT NULL)
            """,
            "CREATE INDEX analytics_events_received ON analytics_events (received_at)",
        ],
        [
            // Save revisions: every existing module counts as written once.
            "ALTER TABLE modules ADD COLUMN revision BIGINT NOT NULL DEFAULT 1",
            // Token and session caps revoke the oldest first; tokens issued before this step sort first.
            "ALTER TABLE access_tokens ADD COLUMN created_at BIGINT NOT NULL DEFAULT 0",
            "CREATE INDEX access_tokens_owner ON access_tokens (open_id, created_at)",
            "CREATE INDEX sessions_owner ON sessions (uid, created_at)",
            // The client's request id of a claim or redemption; both databases let many rows leave it NULL.
            "ALTER TABLE grants ADD COLUMN request_id TEXT NULL",
            "CREATE UNIQUE INDEX grants_request ON grants (uid, request_id)",
        ],
    ];
}
