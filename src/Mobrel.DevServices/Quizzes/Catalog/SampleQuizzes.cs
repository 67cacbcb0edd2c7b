/*
 * Builds the fixed set of sample quizzes, once, when the class's static fields are initialised.
 * The two quiz methods describe their content as drafts, using short helpers for texts, right and
 * wrong answers and questions; Quiz then turns the drafts into definitions and derives the ids.
 * Ordinary texts go through T, which adds Arabic by looking up the exact English wording, so
 * rewording a text without its table key silently drops the Arabic. Texts with unusual
 * translations are written out by hand instead.
 */
using Mobrel.DevServices.Quizzes.Wire;

namespace Mobrel.DevServices.Quizzes.Catalog;

/// <summary>
/// The quizzes the local quiz service serves. The first is the default quiz the app asks for.
/// Besides ordinary questions they hold the shapes real data has and the app must cope with: a question with
/// only two answers, a wrong answer marked 2 rather than 0, translations with a null text, a language coded "EN",
/// an empty and a null translation list, and a text translated only into languages the app does not ask for.
/// </summary>
internal static class SampleQuizzes
{
    /// <summary>
    /// Also the seed of the ids below it: the questions, answers and texts of this quiz get new ids
    /// if this value changes. The takes of the quiz carry it as well.
    /// </summary>
    public const string AnimalsAndColoursId = "6f1c2b7e-3d4a-4e5b-9c8d-1a2b3c4d5e6f";
    public const string CountingAndPlantsId = "b3e8d1f0-7a65-4c29-8e14-5f0a9d2c7b31";

    /// <summary>
    /// The languages must stay above All, because static initialisers run from top to bottom.
    /// Placed below it, they would still be null while the quizzes are built, and the translations
    /// would hold null languages without any error at that point.
    /// </summary>
    private static readonly Language English = new() { Name = "English", Code = "en" };
    private static readonly Language French = new() { Name = "French", Code = "fr" };
    private static readonly Language Spanish = new() { Name = "Spanish", Code = "es" };
    private static readonly Language German = new() { Name = "German", Code = "de" };
    private static readonly Language Arabic = new() { Name = "Arabic", Code = "ar" };

    // Before the quizzes: they are built from it when the class is first used.
    private static readonly Dictionary<string, string> ArabicTexts = new(StringComparer.Ordinal)
    {
        ["Animals and colours"] = "الحيوانات والألوان",
        ["Which animal says moo?"] = "أي حيوان يقول مووو؟",
        ["Cow"] = "بقرة",
        ["Duck"] = "بطة",
        ["Cat"] = "قطة",
        ["Frog"] = "ضفدع",
        ["What colour is a banana?"] = "ما لون الموزة؟",
        ["Blue"] = "أزرق",
        ["Yellow"] = "أصفر",
        ["Purple"] = "بنفسجي",
        ["Pink"] = "وردي",
        ["Can a fish swim?"] = "هل تستطيع السمكة أن تسبح؟",
        ["Yes"] = "نعم",
        ["No"] = "لا",
        ["Rabbit"] = "أرنب",
        ["Pig"] = "خنزير",
        ["Giraffe"] = "زرافة",
        ["Hen"] = "دجاجة",
        ["Blue and yellow make which colour?"] = "الأزرق والأصفر يصنعان أي لون؟",
        ["Green"] = "أخضر",
        ["Red"] = "أحمر",
        ["Orange"] = "برتقالي",
        ["Black"] = "أسود",
        ["Where does a bee live?"] = "أين تعيش النحلة؟",
        ["In a hive"] = "في خلية",
        ["In a nest"] = "في عش",
        ["Counting and plants"] = "العدّ والنباتات",
        ["How many legs does a spider have?"] = "كم رجلًا للعنكبوت؟",
        ["Six"] = "ستة",
        ["Eight"] = "ثمانية",
        ["Four"] = "أربعة",
        ["Two"] = "اثنان",
        ["What do plants need to grow?"] = "ماذا تحتاج النباتات لتنمو؟",
        ["Sweets"] = "حلوى",
        ["Water and sunlight"] = "الماء وضوء الشمس",
        ["Toys"] = "ألعاب",
        ["How many wheels does a bicycle have?"] = "كم عجلة للدراجة؟",
        ["Three"] = "ثلاثة",
        ["Which part of a plant is under the ground?"] = "أي جزء من النبتة تحت الأرض؟",
        ["The roots"] = "الجذور",
        ["The leaves"] = "الأوراق",
        ["What grows from a seed?"] = "ماذا ينمو من البذرة؟",
        ["A plant"] = "نبتة",
        ["A stone"] = "حجر",
    };
    /// <summary>
    /// Differs from English only in the case of its code. Only the giraffe question uses it, and
    /// that question has no "en" entry beside it; adding one would remove the case it is there to
    /// show.
    /// </summary>
    private static readonly Language EnglishUpperCase = new() { Name = "English", Code = "EN" };

    /// <summary>
    /// Has to come after the static fields that the two methods read. The initialiser runs once and
    /// the list is kept, so callers share the same definitions and see the same ids.
    /// </summary>
    public static IReadOnlyList<QuizDefinition> All { get; } = [AnimalsAndColours(), CountingAndPlants()];

    /// <summary>
    /// The quiz without a start or end time, and the one that has takes. Answers stand in the order
    /// they are listed, and the right one is placed at different positions, for example first for
    /// the cow and third for the giraffe.
    /// </summary>
    private static QuizDefinition AnimalsAndColours() => Quiz(
        AnimalsAndColoursId,
        T("Animals and colours", "Les animaux et les couleurs", "Los animales y los colores"),
        level: "easy",
        startsAt: null,
        endsAt: null,
        takes:
        [
            new Take { Id = SampleIds.From("take/1"), StudentId = SampleIds.From("student/lea"), QuizId = AnimalsAndColoursId },
            new Take { Id = SampleIds.From("take/2"), StudentId = SampleIds.From("student/omar"), QuizId = AnimalsAndColoursId },
        ],
        Question("moo", T("Which animal says moo?", "Quel animal fait meuh ?", "¿Qué animal hace mu?"),
            Right(T("Cow", "Vache", "Vaca")),
            Wrong(T("Duck", "Canard", "Pato")),
            Wrong(T("Cat", "Chat", "Gato")),
            Wrong(T("Frog", "Grenouille", "Rana"))),
        Question("banana", T("What colour is a banana?", "De quelle couleur est une banane ?", "¿De qué color es un plátano?"),
            Wrong(T("Blue", "Bleu", "Azul")),
            Right(T("Yellow", "Jaune", "Amarillo")),
            // Marked 2 by the service: anything but 1 is a wrong answer.
            Wrong(T("Purple", "Violet", "Morado"), correct: 2),
            Wrong(T("Pink", "Rose", "Rosa"))),
        Question("fish", T("Can a fish swim?", "Un poisson sait-il nager ?", "¿Un pez sabe nadar?"),
            Right(T("Yes", "Oui", "Sí")),
            Wrong(T("No", "Non", "No"))),
        // Only an upper-case "EN" translation: the app asks for "en", so it shows the original text.
        Question("neck", new Texts("Which animal has a very long neck?",
            [
                Tr(French, "Quel animal a un très long cou ?"),
                Tr(Spanish, "¿Qué animal tiene el cuello muy largo?"),
                Tr(EnglishUpperCase, "Which animal has a really long neck?"),
                Tr(Arabic, "أي حيوان له رقبة طويلة جدًا؟"),
            ]),
            Wrong(T("Rabbit", "Lapin", "Conejo")),
            Wrong(T("Pig", "Cochon", "Cerdo")),
            Right(T("Giraffe", "Girafe", "Jirafa")),
            Wrong(T("Hen", "Poule", "Gallina"))),
        Question("mix", T("Blue and yellow make which colour?", "Le bleu et le jaune font quelle couleur ?", "¿El azul y el amarillo hacen qué color?"),
            Right(T("Green", "Vert", "Verde")),
            Wrong(T("Red", "Rouge", "Rojo")),
            Wrong(T("Orange", "Orange", "Naranja")),
            Wrong(T("Black", "Noir", "Negro"))),
        Question("bee", T("Where does a bee live?", "Où vit une abeille ?", "¿Dónde vive una abeja?"),
            Right(T("In a hive", "Dans une ruche", "En una colmena")),
            Wrong(T("In a nest", "Dans un nid", "En un nido")),
            // The Spanish text is missing (null); the English one is there.
            Wrong(new Texts("In the sea",
            [
                Tr(English, "In the sea"),
                Tr(French, "Dans la mer"),
                Tr(Spanish, null),
            ]))));

    /// <summary>
    /// The counterpart with both a start and an end time and an empty list of takes. Several
    /// answers here share wording, such as "Two" and "Four"; they share one Arabic entry each, yet
    /// get different ids because the question id is part of the seed.
    /// </summary>
    private static QuizDefinition CountingAndPlants() => Quiz(
        CountingAndPlantsId,
        T("Counting and plants", "Compter et les plantes", "Contar y las plantas"),
        level: "medium",
        startsAt: "2024-09-01T00:00:00.000000Z",
        endsAt: "2025-06-30T23:59:59.000000Z",
        takes: [],
        Question("spider", T("How many legs does a spider have?", "Combien de pattes a une araignée ?", "¿Cuántas patas tiene una araña?"),
            Wrong(T("Six", "Six", "Seis")),
            Right(T("Eight", "Huit", "Ocho")),
            Wrong(T("Four", "Quatre", "Cuatro")),
            Wrong(T("Two", "Deux", "Dos"))),
        Question("grow", T("What do plants need to grow?", "De quoi les plantes ont-elles besoin pour pousser ?", "¿Qué necesitan las plantas para crecer?"),
            Wrong(T("Sweets", "Des bonbons", "Caramelos")),
            Right(T("Water and sunlight", "De l'eau et du soleil", "Agua y sol")),
            Wrong(T("Toys", "Des jouets", "Juguetes"))),
        Question("bicycle", T("How many wheels does a bicycle have?", "Combien de roues a un vélo ?", "¿Cuántas ruedas tiene una bicicleta?"),
            Right(T("Two", "Deux", "Dos")),
            Wrong(T("Three", "Trois", "Tres")),
            Wrong(T("Four", "Quatre", "Cuatro")),
            // No translations at all, as a service may send: the original text is shown in every language.
            Wrong(new Texts("Ten", []))),
        Question("roots", T("Which part of a plant is under the ground?", "Quelle partie de la plante est sous la terre ?", "¿Qué parte de la planta está bajo la tierra?"),
            // The English text is null: the app shows an empty label, not the original text.
            Wrong(new Texts("The flower",
            [
                Tr(English, null),
                Tr(French, "La fleur"),
                Tr(Spanish, "La flor"),
            ])),
            Right(T("The roots", "Les racines", "Las raíces")),
            Wrong(T("The leaves", "Les feuilles", "Las hojas"))),
        // A null translation list, which the wire format allows as well as an empty one.
        Question("three", new Texts("What number comes after three?", null),
            Wrong(T("Two", "Deux", "Dos")),
            Right(T("Four", "Quatre", "Cuatro")),
            Wrong(T("Six", "Six", "Seis")),
            // Translated only into languages the app does not ask for.
            Wrong(new Texts("Five", [Tr(French, "Cinq"), Tr(German, "Fünf")]))),
        Question("seed", T("What grows from a seed?", "Qu'est-ce qui pousse d'une graine ?", "¿Qué crece de una semilla?"),
            Right(T("A plant", "Une plante", "Una planta")),
            Wrong(T("A stone", "Un caillou", "Una piedra"))));

    // Our own sample texts are in every language the app speaks; a text the table lacks stays without Arabic.
    private static Texts T(string en, string fr, string es) =>
        ArabicTexts.TryGetValue(en, out var ar)
            ? new(en, [Tr(English, en), Tr(French, fr), Tr(Spanish, es), Tr(Arabic, ar)])
            : new(en, [Tr(English, en), Tr(French, fr), Tr(Spanish, es)]);


    /// <summary>
    /// A null text still produces an entry for the language, which is not the same as leaving the
    /// language out: the bee question has a Spanish entry with no text, while "Five" has no Spanish
    /// entry at all.
    /// </summary>
    private static Translation Tr(Language language, string? text) =>
        new() { NameTranslation = text, DescriptionTranslation = null, Language = language };

    private static AnswerDraft Right(Texts text) => new(text, 1);

    /// <summary>
    /// The optional value allows wrong marks other than 0, as with Purple, which passes 2. Passing
    /// 1 would turn the answer into a right one.
    /// </summary>
    private static AnswerDraft Wrong(Texts text, int correct = 0) => new(text, correct);

    /// <summary>
    /// The key feeds the question's id and is not sent itself. It must be unique within its quiz,
    /// and must not be "text", since that would give the question the same id as the quiz title's
    /// text.
    /// </summary>
    private static QuestionDraft Question(string key, Texts text, params AnswerDraft[] answers) => new(key, text, answers);

    /// <summary>
    /// Ids are derived from the top down: quiz id, then question, then answer, then the text of
    /// each. Nothing is random, so unchanged drafts give the same ids in every run.
    /// </summary>
    private static QuizDefinition Quiz(
        string id, Texts title, string level, object? startsAt, object? endsAt, IReadOnlyList<Take> takes,
        params QuestionDraft[] questions)
    {
        var built = questions.Select(q =>
        {
            // For "moo" the seed is the quiz id followed by "/moo". The wording is not part of it,
            // so a question can be reworded and keep its id, and two quizzes may use the same key.
            var questionId = SampleIds.From($"{id}/{q.Key}");
            var answers = q.Answers.Select((a, i) =>
            {
                // The seed uses the position, counted from 0: in "moo" Cow is 0 and Duck is 1.
                // Swapping answers or inserting one before others therefore moves ids to different
                // texts; appending at the end leaves the existing ids alone.
                var answerId = SampleIds.From($"{questionId}/{i}");
                return new AnswerDefinition(answerId, a.Text.ToTextContent(answerId), a.Correct);
            }).ToList();
            return new QuestionDefinition(questionId, q.Text.ToTextContent(questionId), answers);
        }).ToList();

        // The publication, creation and update times are the same for all quizzes; only the start
        // and end times come from the caller. Score and the active flags are left at the defaults
        // of the definition records.
        return new QuizDefinition(
            id,
            title.ToTextContent(id),
            level,
            PublishedAt: "2024-08-26T09:00:00.000000Z",
            startsAt,
            endsAt,
            CreatedAt: "2024-08-19T14:05:31.000000Z",
            UpdatedAt: "2024-08-26T09:00:00.000000Z",
            takes,
            built);
    }

    private sealed record Texts(string Original, IReadOnlyList<Translation>? Translations)
    {
        /// <summary>
        /// The translation list is passed through as it is, so null and empty stay distinct in the
        /// result. The original language is English even when the list has no English entry, as for
        /// "Five".
        /// </summary>
        public TextContent ToTextContent(string ownerId) => new()
        {
            Id = SampleIds.From(ownerId + "/text"),
            OriginalText = Original,
            OriginalDescription = null,
            OriginalLanguage = English,
            Translations = Translations,
        };
    }

    /// <summary>
    /// Carries no id, because that depends on the question's id and the answer's position, which
    /// are known only inside Quiz.
    /// </summary>
    private sealed record AnswerDraft(Texts Text, int Correct);

    private sealed record QuestionDraft(string Key, Texts Text, IReadOnlyList<AnswerDraft> Answers);
}
