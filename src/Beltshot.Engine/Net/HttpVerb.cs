/*
 * Selects the request method; SystemHttpService attaches a body only for Post.
 */
namespace Beltshot.Engine.Net;

public enum HttpVerb
{
    Get,
    Post,
}
