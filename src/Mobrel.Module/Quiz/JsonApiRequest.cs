using Mobrel.Engine.Core;
using Mobrel.Engine.Json;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Routines;
using Mobrel.Engine.Web;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;
using Mobrel.Module.Quiz.Wire;

namespace Mobrel.Module.Quiz;

/// <summary>
/// The quiz service client of "Frog Game": fetches the questions of one quiz and, per question, its answers, each
/// request carrying the bearer token; picks every text's translation for the language; hands the first question's
/// answers over to the quiz flow. It starts fetching by itself when its object starts.
/// </summary>
/// <remarks>
/// The token lives in <see cref="authToken"/> and in the request header only: no log line, error text or label
/// ever shows it. Identifiers go into the URL escaped as one path segment each, so an id from the service (or the
/// settings) cannot change the path asked for.
/// </remarks>
public sealed class JsonApiRequest : Behaviour
{
    /// <summary>The start of the log line of a failed request; the engine's error text follows.</summary>
    public const string ErrorPrefix = "Error: ";

    /// <summary>What the host sends to <see cref="callFunctionFromHost"/> (not read: the fetch always starts afresh).</summary>
    public sealed class MyDataModel
    {
        public string? authToken;
        public string? quizId;
        public string? languageCode;
    }

    /// <summary>The quiz service's base URL, its path ending in the API version, without a trailing slash.</summary>
    public string baseUrl = "";

    /// <summary>The quiz fetched; set to the deployment's default quiz on every (re)start.</summary>
    public string quizId = "";

    /// <summary>Picks the translations shown: the child's language, set on every (re)start and on each language switch.</summary>
    public string languageCode = "";

    /// <summary>The bearer token of every request. A secret: never logged or shown.</summary>
    public string authToken = "";

    /// <summary>The quiz flow told when the first question's answers are in (and when a fetch of its own fails).</summary>
    public QuestionManager? questionManager;

    /// <summary>
    /// Seconds a request may take before it counts as failed: a service that never answers would otherwise leave
    /// the child in front of "Loading" for ever. 0 waits without limit.
    /// </summary>
    public float requestTimeoutSeconds = 20f;

    /// <summary>
    /// Largest reply taken in, in bytes: a real quiz's questions or answers are a few kilobytes, so 4 MiB is far
    /// beyond any of them, and a larger reply is refused ("Error: " and why) before it can fill the memory.
    /// </summary>
    public long maxReplyBytes = DefaultMaxReplyBytes;

    /// <summary>The default of <see cref="maxReplyBytes"/>.</summary>
    public const long DefaultMaxReplyBytes = 4L * 1024 * 1024;

    /// <summary>The quiz's questions in reply order; replaced by every questions fetch that reads.</summary>
    public List<Data> questions = new();

    /// <summary>The answers of the answers fetch that completed last; replaced by every one that reads.</summary>
    public List<Datum> answers = new();

    /// <summary>Requests made and not yet released; back to 0 once every fetch has ended, however it ended.</summary>
    public int OpenRequests { get; private set; }

    /// <summary>The quiz the deployment names (the scene's <see cref="quizId"/> goes back to it on each start).</summary>
    public string DefaultQuizId { get; private set; } = "";

    protected override void OnCreate()
    {
        var settings = Engine.TryGetService<DeploymentSettings>();
        if (settings is null) return;
        if (baseUrl.Length == 0) baseUrl = settings.QuizBaseUrl;
        if (authToken.Length == 0) authToken = settings.QuizToken;
        DefaultQuizId = settings.QuizId;
    }

    protected override void Start() => callFunctionFromHost("");

    /// <summary>
    /// Host entry, also run once at start: the default quiz in the child's language, fetched afresh. The text is
    /// not read; fetches already on their way go on.
    /// </summary>
    public void callFunctionFromHost(string hostString)
    {
        quizId = DefaultQuizId;
        // The child's chosen language, so a French child reads the French texts where the quiz has them.
        languageCode = Engine.Strings.Language;
        StartRoutine(GetJsonFromApi());
    }

    /// <summary>The questions request; on success the first question's answers are fetched with hand-over.</summary>
    public IEnumerator<Wait?> GetJsonFromApi()
    {
        Engine.Log.Info(LogText.Outside(quizId));
        Engine.Log.Info(LogText.Outside(languageCode));
        var reply = new Reply<ApiResponse>();
        yield return Wait.Run(Fetch(QuestionsUrl(), reply, ids: [quizId]));
        if (reply.Record is not { } read)
        {
            questionManager?.ServiceProblem();
            yield break;
        }
        questions = read.data ?? new List<Data>();
        if (questions.Count == 0 || questions[0] is null)
        {
            // Nothing to ask: no answers fetch, no hand-over; the flow says so kindly.
            Engine.Log.Info("The quiz has no questions; nothing is shown.");
            questionManager?.NoQuestions();
            yield break;
        }
        StartRoutine(GetAnsweersFromApi(questions[0].id ?? ""));
    }

    /// <summary>The answers request of question <paramref name="id"/> that hands over to the quiz flow.</summary>
    public IEnumerator<Wait?> GetAnsweersFromApi(string id)
    {
        var reply = new Reply<AnswerModel>();
        yield return Wait.Run(Fetch(AnswersUrl(id), reply, logBody: true, ids: [quizId, id]));
        if (reply.Record is not { } read)
        {
            questionManager?.ServiceProblem();
            yield break;
        }
        answers = read.data ?? new List<Datum>();
        questionManager?.getData();
    }

    /// <summary>The answers request of question <paramref name="id"/>: on success it replaces <see cref="answers"/>.</summary>
    public IEnumerator<Wait?> GetAnsweerFromApi(string id) => GetAnsweerFromApi(id, new AnswersFetch(id));

    /// <summary>
    /// The same request, reporting into <paramref name="fetch"/> what it brought: with several fetches on their way,
    /// <see cref="answers"/> holds the last to complete, but each caller lays out only its own.
    /// </summary>
    public IEnumerator<Wait?> GetAnsweerFromApi(string id, AnswersFetch fetch)
    {
        var reply = new Reply<AnswerModel>();
        yield return Wait.Run(Fetch(AnswersUrl(id), reply, ids: [quizId, id]));
        if (reply.Record is { } read)
        {
            answers = read.data ?? new List<Datum>();
            fetch.Answers = answers;
        }
        fetch.IsDone = true;
    }

    /// <summary>
    /// The text to show for a record: the first translation coded exactly <see cref="languageCode"/> ("" when its
    /// text is null), else <paramref name="title"/> (the record's original text).
    /// </summary>
    public string? GetNameTranslation(List<Translation>? list, string? title)
    {
        if (list is null || list.Count == 0) return title;
        foreach (var translation in list)
        {
            if (translation?.language?.code is { } code && string.Equals(code, languageCode, StringComparison.Ordinal))
                return translation.name_translation ?? "";
        }
        return title;
    }

    /// <summary>The text to show for a question or an answer ("" when it has no text at all).</summary>
    public string TextOf(TextContent? content) =>
        content is null ? "" : GetNameTranslation(content.translations, content.original_text) ?? "";

    /// <summary>The questions request's URL.</summary>
    public string QuestionsUrl() => baseUrl + "/questions/quizzes/" + UrlPathSegment.Escape(quizId);

    /// <summary>The answers request's URL for question <paramref name="id"/>.</summary>
    public string AnswersUrl(string id) =>
        baseUrl + "/answers/quizzes/" + UrlPathSegment.Escape(quizId) + "/questions/" + UrlPathSegment.Escape(id);

    // One GET with the one header; the record read from the body lands in the reply, or nothing on any failure.
    private IEnumerator<Wait?> Fetch<T>(string url, Reply<T> reply, bool logBody = false, string?[]? ids = null) where T : class
    {
        // "." and ".." are steps in a path, not names: escaped or not, the URL layers fold them into the path and the
        // request (with the token) would go somewhere else. Such an id is refused before anything is sent.
        foreach (var id in ids ?? [])
        {
            if (id is "." or "..")
            {
                Engine.Log.Error(ErrorPrefix + $"the quiz or question id {LogText.Quoted(id)} is a step in a path, not a name; nothing is sent.");
                yield break;
            }
        }
        var request = WebRequest.Get(url);
        // Bounded: the reply is read into memory before its record is made.
        request.MaxBodyBytes = maxReplyBytes > 0 ? maxReplyBytes : DefaultMaxReplyBytes;
        OpenRequests++;
        try
        {
            request.SetRequestHeader("Authorization", "Bearer " + authToken);
        }
        catch (ArgumentException)
        {
            // The header's name only: the value is the token.
            Engine.Log.Error(ErrorPrefix + "the quiz token cannot be sent (it breaks the Authorization header).");
            request.Release();
            OpenRequests--;
            yield break;
        }
        request.Owner = this;
        request.TimeoutSeconds = requestTimeoutSeconds;
        request.SendWebRequest(Engine);
        yield return Wait.For(request);

        try
        {
            if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.DataProcessingError)
            {
                Engine.Log.Error(ErrorPrefix + LogText.Outside(request.Error));
                yield break;
            }
            var body = request.DownloadHandler.Text;
            if (logBody) Engine.Log.Info(LogText.Outside(body));
            if (!JsonRecords.TryRead<T>(body, out var record, out var error, ignoreCase: true))
            {
                Engine.Log.Error(ErrorPrefix + "the quiz service's reply could not be read: " + LogText.Outside(error));
                yield break;
            }
            reply.Record = record;
        }
        finally
        {
            request.Release();
            OpenRequests--;
        }
    }

    private sealed class Reply<T> where T : class
    {
        public T? Record;
    }
}
