/*
 * Carries a parsed form, or a null form with the refusing status and message, so callers test Form
 * first.
 */
using Microsoft.AspNetCore.Http;

namespace Liyuan.Server.Http;

internal readonly record struct FormReadResult(IFormCollection? Form, int Status, string Message)
{
    public static FormReadResult Read(IFormCollection form) => new(form, ApiStatus.Ok, string.Empty);

    public static FormReadResult Refused(int status, string message) => new(null, status, message);
}
