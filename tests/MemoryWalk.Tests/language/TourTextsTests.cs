using System.Text;
using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Quiz;

namespace MemoryWalk.Tests.Language;

/// <summary>
/// Each language's content files beside the catalogue's own, from small placeholder files: an entry
/// overrides the base text by site name, a file a build lacks or one out of shape leaves the base
/// texts, said once.
/// </summary>
public sealed class TourTextsTests
{
    private const string Guine = "CASA DA GUINÉ, DA MINA E DA INDIA";
    private const string Rossio = "LARGO DO ROSSIO";

    private readonly LogCapture _log = new();

    private TourTexts With(params (string Path, string Json)[] files)
    {
        var byPath = files.ToDictionary(f => f.Path, f => f.Json);
        return new TourTexts(p => byPath.TryGetValue(p, out var json) ? new MemoryStream(Encoding.UTF8.GetBytes(json)) : null, new MemoryWalk.Flow.Tour().Excuses, new Log(_log));
    }

    [Fact]
    public void AnEntryOverridesTheCatalogueTextByNameAndCarriesItsLanguage()
    {
        var texts = With(
            ("pt/sites.json", $$"""[{ "name": "{{Rossio}}", "description": "Texto de ensaio do Rossio." }]"""),
            ("en/sites.json", $$"""[{ "name": "{{Guine}}", "description": "A test text of the Casa da Guiné." }]"""));
        var rossio = SiteTexts.Descriptions()[Rossio];
        var guine = SiteTexts.Descriptions()[Guine];

        Assert.Equal(new Worded("Texto de ensaio do Rossio.", TextLanguage.Portuguese), texts.Description(TextLanguage.Portuguese, Rossio, rossio));
        Assert.Equal(new Worded("A test text of the Casa da Guiné.", TextLanguage.English), texts.Description(TextLanguage.English, Guine, guine));
        // No entry of its own: the catalogue's text, in the language the catalogue says it is in.
        Assert.Equal(new Worded(rossio, TextLanguage.English), texts.Description(TextLanguage.English, Rossio, rossio));
        Assert.Equal(new Worded(guine, TextLanguage.Portuguese), texts.Description(TextLanguage.Portuguese, Guine, guine));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AFileTheBuildLacksLeavesTheBaseTextsWithOneInfoLine()
    {
        var texts = With();

        Assert.Equal(Locations.technicalExcuses[3], texts.Excuse(TextLanguage.Portuguese, 3));
        Assert.Equal(Locations.technicalExcuses[4], texts.Excuse(TextLanguage.Portuguese, 4));
        Assert.Equal((IntroTexts.Load(), TextLanguage.English), texts.Intro(TextLanguage.Portuguese));
        Assert.Equal(QuestionBank.Build().Select(q => q.questionText), texts.Questions(TextLanguage.Portuguese).Select(q => q.questionText));

        Assert.Equal(
            ["This build has no content/pt/excuses.json: the tour shows the base texts of excuses.json instead.",
             "This build has no content/pt/intro.json: the tour shows the base texts of intro.json instead.",
             "This build has no content/pt/questions.json: the tour shows the base texts of questions.json instead."],
            _log.Infos);
    }

    [Theory]
    [InlineData("excuses.json", """["Só uma desculpa."]""", "has 1 excuses, not 20")]
    [InlineData("questions.json", """[{ "questionText": "Uma pergunta?", "answers": ["a", "b", "c", "d"], "correctAnswerIndex": 0 }]""", "has 1 questions, not 322")]
    public void AFileOutOfShapeLeavesTheBaseTextsWithOneWarning(string file, string json, string why)
    {
        var texts = With(("pt/" + file, json));

        if (file == "excuses.json") Assert.Equal(Locations.technicalExcuses[0], texts.Excuse(TextLanguage.Portuguese, 0));
        else Assert.Equal(QuestionBank.Build()[0].questionText, texts.Questions(TextLanguage.Portuguese)[0].questionText);

        Assert.Equal([$"content/pt/{file} {why}: the tour shows the base texts of {file} instead."], _log.Warnings);
    }

    [Fact]
    public void ABankOfTheSameShapeIsTheLanguagesOwnAndAnotherAnswerCountOrRightIndexIsNot()
    {
        var bank = QuestionBank.Build();
        string Json(Func<int, int> answerCount, Func<int, int> right) => "[" + string.Join(",", bank.Select((q, i) =>
            $$"""{ "questionText": "Pergunta {{i + 1}}?", "answers": [{{string.Join(",", Enumerable.Range(1, answerCount(i)).Select(a => $"\"r{a}\""))}}], "correctAnswerIndex": {{right(i)}} }""")) + "]";

        var same = With(("pt/questions.json", Json(i => bank[i].answers.Length, i => bank[i].correctAnswerIndex))).Questions(TextLanguage.Portuguese);
        Assert.Equal("Pergunta 322?", same[321].questionText);
        Assert.Empty(_log.Lines);

        var moved = With(("pt/questions.json", Json(i => bank[i].answers.Length, i => i == 9 ? 0 : bank[i].correctAnswerIndex))).Questions(TextLanguage.Portuguese);
        var fewer = With(("pt/questions.json", Json(i => i == 27 ? 4 : bank[i].answers.Length, i => bank[i].correctAnswerIndex))).Questions(TextLanguage.Portuguese);
        Assert.Equal(bank[0].questionText, moved[0].questionText);
        Assert.Equal(bank[0].questionText, fewer[0].questionText);
        Assert.Equal(["question 10", "question 28"], _log.Warnings.Select(w => w.Split(" in another shape")[0].Split("has ")[1]));
    }
}
