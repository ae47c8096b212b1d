/*
 * Holds the fixed texts of the book pages, each as an English and Korean pair built once when the
 * class is initialised. At level start DataController.ApplyLanguage picks one side of every pair
 * with a single flag and copies it into that page's label, together with the matching font. A
 * stored language other than 1 or 0 leaves the labels untouched. Both halves of a pair should
 * therefore change together.
 */
namespace Voskar.State;

/// <summary>
/// The pages of the four readable books, in English and Korean. Lines are joined with CR LF and an empty
/// line stands between blocks, as the book panels expect.
/// </summary>
public static class BookPages
{
    /// <summary>The line break of every page.</summary>
    public const string NewLine = "\r\n";

    /// <summary>
    /// Joins with breaks between entries only, so a page has no trailing line break. An empty entry
    /// becomes a blank line: "a", "", "b" gives a, CR LF, CR LF, b.
    /// </summary>
    private static string Lines(params string[] lines) => string.Join(NewLine, lines);

    // ---- The creed of the cult in the building (one page, four lines) ----

    public static readonly string CreedEnglish = Lines(
        "God told us to eat human flesh.",
        "The flesh of strangers makes the body of the faithful.",
        "Whoever enters this house is offered at the table.",
        "No one who has been offered ever leaves.");

    /// <summary>
    /// Four entries and no empty one, so this page is a single block with three breaks.
    /// </summary>
    public static readonly string CreedKorean = Lines(
        "신은 우리에게 인육을 먹으라고 말해주었다.",
        "낯선 자의 살은 믿는 자의 몸이 된다.",
        "이 집에 들어온 자는 식탁에 바쳐진다.",
        "바쳐진 자는 누구도 떠나지 못한다.");

    // ---- Cooking book: two recipes ----

    public static readonly string Recipe1English = Lines(
        "Egg Bibimbap",
        "",
        "Prepare: a bowl of rice, 2 eggs, soy sauce, sesame oil, a pinch of sesame seeds",
        "",
        "1.Fry the eggs in a hot pan, keeping the yolks soft.",
        "2.Put the eggs on the warm rice.",
        "3.Add a spoon of soy sauce and a little sesame oil.",
        "4.Sprinkle the sesame seeds, mix well and eat while hot.");

    /// <summary>
    /// Eight entries in the order of the English page. Step numbers are typed into the text, so
    /// inserting a step means renumbering both languages by hand.
    /// </summary>
    public static readonly string Recipe1Korean = Lines(
        "간장계란비빔밥 만드는 법",
        "",
        "준비물: 밥 한 공기, 계란 2개, 간장, 참기름, 통깨 약간",
        "",
        "1.달군 팬에 계란을 노른자가 터지지 않게 굽는다.",
        "2.따뜻한 밥 위에 계란을 올린다.",
        "3.간장 한 숟가락과 참기름을 조금 두른다.",
        "4.통깨를 뿌리고 잘 비벼서 따뜻할 때 먹는다.");

    /// <summary>
    /// Same layout as the first recipe with two steps: six entries, five breaks. It fills its own
    /// label, cooking2text.
    /// </summary>
    public static readonly string Recipe2English = Lines(
        "Tuna Mayonnaised Rice",
        "",
        "Prepare: a bowl of rice, a can of tuna, mayonnaise, soy sauce, dried seaweed",
        "",
        "1.Drain the tuna and stir it with two spoons of mayonnaise.",
        "2.Heap it on the rice, pour a little soy sauce over it and crumble the seaweed on top.");

    /// <summary>
    /// The Korean title names soy sauce and mayonnaise but not tuna, which appears in the
    /// ingredient line instead.
    /// </summary>
    public static readonly string Recipe2Korean = Lines(
        "간장마요덮밥",
        "",
        "준비물: 밥 한 공기, 참치캔 1개, 마요네즈, 간장, 김가루",
        "",
        "1.참치의 기름을 빼고 마요네즈 두 숟가락과 섞는다.",
        "2.밥 위에 올리고 간장을 조금 뿌린 뒤 김가루를 얹는다.");

    // ---- The diary of a tenant (two pages, three dated entries each) ----

    public static readonly string Diary1English = Lines(
        "2007-04-12",
        "Moved in today. The rent is cheap and the flat is bigger than I thought. The neighbours never open their doors.",
        "",
        "2007-04-13",
        "Someone walked the corridor all night, slow and heavy. In the morning the whole floor smelled of meat.",
        "",
        "2007-04-15",
        "The building's manager came up to fix the light. He is very tall and he smiles too wide. He introduced himself as Voskar.");

    /// <summary>
    /// Each diary entry is a date line followed by one unbroken string, with a blank line between
    /// entries. The name Voskar is spelled 보스카 here, as in the sandbox labels and the maker's page,
    /// so a new spelling must be changed in all of them.
    /// </summary>
    public static readonly string Diary1Korean = Lines(
        "2007-04-12",
        "오늘 이사를 왔다. 월세는 싸고 집은 생각보다 넓다. 이웃들은 절대 문을 열지 않는다.",
        "",
        "2007-04-13",
        "밤새 누군가 복도를 천천히, 무겁게 걸어 다녔다. 아침이 되자 층 전체에서 고기 냄새가 났다.",
        "",
        "2007-04-15",
        "건물 관리인이 전등을 고치러 올라왔다. 키가 아주 크고 입이 너무 크게 웃는다. 그는 자신을 보스카라고 소개했다.");

    /// <summary>
    /// Goes to daily2text while the first page goes to daily1text, so text moved between pages
    /// moves between labels. The last two entries tell the reader that the exit is walled up and
    /// another way out is needed.
    /// </summary>
    public static readonly string Diary2English = Lines(
        "2007-04-18",
        "The woman from the third floor is gone. Voskar carried black bags down to the basement. I heard him chewing.",
        "",
        "2007-04-25",
        "Voskar eats people. The tenants pray to him and bring him the ones who do not belong. I went for the exit: it is walled up and fenced off.",
        "",
        "2007-04-26",
        "He knows I have seen it. His steps stop in front of my door every night. If anyone reads this, find another way out.");

    /// <summary>
    /// Carries the same two clues as the English page, the blocked exit and the advice to find
    /// another; keep them when rewording.
    /// </summary>
    public static readonly string Diary2Korean = Lines(
        "2007-04-18",
        "3층 여자가 사라졌다. 보스카가 검은 봉투들을 지하로 옮겼다. 무언가를 씹는 소리가 들렸다.",
        "",
        "2007-04-25",
        "보스카는 사람을 먹는다. 주민들은 그에게 기도하고 이곳에 속하지 않는 사람을 데려다 바친다. 출구로 가 보았지만 벽으로 막히고 철조망이 쳐져 있었다.",
        "",
        "2007-04-26",
        "그는 내가 본 것을 알고 있다. 매일 밤 그의 발소리가 내 문 앞에서 멈춘다. 누군가 이것을 읽는다면, 다른 출구를 찾아라.");

    // ---- The maker's page ----

    /// <summary>The studio's contact address.</summary>
    public const string ContactAddress = "quellmar.studio@gmail.com";

    /// <summary>
    /// The address comes from the shared constant, so one edit there reaches both languages.
    /// </summary>
    public static readonly string DeveloperEnglish = Lines(
        "Developer: Quellmar Studio",
        "",
        "Thank you for playing Voskar.",
        "Please send us your feedback and bug reports by mail.",
        "",
        "Email: " + ContactAddress,
        "Youtube: Quellmar Studio");

    /// <summary>
    /// Unlike the address, the studio's name is typed out twice on each language's page, so
    /// renaming it takes four edits here.
    /// </summary>
    public static readonly string DeveloperKorean = Lines(
        "제작자: Quellmar Studio",
        "",
        "보스카를 플레이해 주셔서 감사합니다.",
        "피드백과 버그 제보는 메일로 보내 주세요.",
        "",
        "이메일: " + ContactAddress,
        "유튜브: Quellmar Studio");
}
