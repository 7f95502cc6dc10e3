/*
 * Supplies the headings and bodies of the help panel: the screen, the keys, the player's progress,
 * and the program with its licences. Each body follows its heading, except that HelpLicencesTitle
 * has no body here, since the licence texts come from a file. HelpAbout and HelpAboutNoFile are
 * alternatives, chosen by whether that file is there, and take the same two values. Amounts,
 * times, keys and command switches are typed into the prose, so a change to the game's behaviour
 * has to be repeated here in seven wordings.
 */
namespace TapGame;

// The help and about panel and its button in the settings. {0} in a text is filled in when the panel is drawn.
public static partial class OwnTexts
{
    /// <summary>
    /// Kept to one word in each language, as it has to fit a button as well as the panel.
    /// </summary>
    public static readonly OwnText HelpTitle = new("Помощь", "Допомога", "Help", "Hilfe", "Ajuda", "帮助", "Анықтама");

    public static readonly OwnText HelpScreenTitle = new("Что на экране", "Що на екрані", "What the screen shows",
        "Was der Bildschirm zeigt", "O que a tela mostra", "屏幕上的内容", "Экранда не бар");

    /// <summary>
    /// Each wording is three paragraphs joined with +, the first two ending in a blank line; commas
    /// separate the languages, so a + turned into a comma would pass too many arguments and not
    /// compile. The five amounts part the money into six ranges, one below 10 and one from 100.000
    /// up. A dot groups the thousands in all seven languages, which keeps 10.000 from reading as
    /// two items of a comma-separated list. The 33 seconds are the sum of the 30 and the 3 named
    /// after it, so changing either means changing the total.
    /// </summary>
    public static readonly OwnText HelpScreen = new(
        "Медаль под деньгами показывает, сколько у вас денег: она меняется на 10, 100, 1.000, 10.000 и 100.000$.\n\n" +
        "Пассивный доход, купленный за видео, платит каждые 33 секунды: 30 секунд ожидания и 3 секунды его значка.\n\n" +
        "Время от времени появляются два предложения: видеобонус (посмотрите видео и получите в пять раз больше ваших денег) и бесплатный подарок (вдвое больше ваших денег, без видео).",
        "Медаль під грошима показує, скільки у вас грошей: вона змінюється на 10, 100, 1.000, 10.000 і 100.000$.\n\n" +
        "Пасивний дохід, куплений за відео, платить кожні 33 секунди: 30 секунд очікування і 3 секунди його значка.\n\n" +
        "Час від часу з'являються дві пропозиції: відеобонус (перегляньте відео й отримайте вп'ятеро більше ваших грошей) і безкоштовний подарунок (удвічі більше ваших грошей, без відео).",
        "The medal under the money shows how much you have: it changes at 10, 100, 1.000, 10.000 and 100.000$.\n\n" +
        "Passive income, bought with a video, pays every 33 seconds: 30 seconds of waiting, then 3 seconds of its marker.\n\n" +
        "Two offers turn up now and then: the video bonus (watch a video, get five times your money) and the free present (twice your money, no video).",
        "Die Medaille unter dem Geld zeigt, wie viel du hast: Sie wechselt bei 10, 100, 1.000, 10.000 und 100.000$.\n\n" +
        "Das passive Einkommen, mit einem Video gekauft, zahlt alle 33 Sekunden: 30 Sekunden Warten, dann 3 Sekunden seine Anzeige.\n\n" +
        "Ab und zu kommen zwei Angebote: der Videobonus (ein Video ansehen, das Fünffache deines Geldes bekommen) und das Gratisgeschenk (das Doppelte deines Geldes, ohne Video).",
        "A medalha sob o dinheiro mostra quanto você tem: ela muda em 10, 100, 1.000, 10.000 e 100.000$.\n\n" +
        "A renda passiva, comprada com um vídeo, paga a cada 33 segundos: 30 segundos de espera e 3 segundos do seu aviso.\n\n" +
        "Duas ofertas aparecem de vez em quando: o bônus de vídeo (assista a um vídeo e ganhe cinco vezes o seu dinheiro) e o presente grátis (o dobro do seu dinheiro, sem vídeo).",
        "金钱下方的奖牌显示你拥有多少钱：在 10、100、1.000、10.000 和 100.000$ 时变化。\n\n" +
        "用视频购买的被动收入每 33 秒支付一次：等待 30 秒，然后显示 3 秒提示。\n\n" +
        "两种优惠会不时出现：视频奖励（观看视频，获得当前金钱的五倍）和免费礼物（当前金钱的两倍，无需视频）。",
        "Ақшаның астындағы медаль қанша ақшаңыз бар екенін көрсетеді: ол 10, 100, 1.000, 10.000 және 100.000$ кезінде ауысады.\n\n" +
        "Бейнемен сатып алынған пассивті табыс әр 33 секунд сайын төленеді: 30 секунд күту, одан кейін 3 секунд белгісі.\n\n" +
        "Анда-санда екі ұсыныс шығады: бейне бонусы (бейнені көріп, ақшаңыздың бес есесін алыңыз) және тегін сыйлық (ақшаңыздың екі есесі, бейнесіз).");

    /// <summary>
    /// Covers keyboard and gamepad together, because the lines of HelpKeys name the keys and the
    /// gamepad controls for an action side by side.
    /// </summary>
    public static readonly OwnText HelpKeysTitle = new("Клавиши и геймпад", "Клавіші та геймпад", "Keys and gamepad",
        "Tasten und Gamepad", "Teclas e controle", "按键和手柄", "Пернелер және геймпад");

    /// <summary>
    /// Six lines in each language, one per action and in the same order: step through the buttons,
    /// move by direction, press, close or skip, tap, fullscreen. Enter and A depend on the ring:
    /// with a button ringed they press it, and with none they tap, as Space does. Escape and B act
    /// on an ad only once that is allowed. Key names follow the language where it has its own, so
    /// German writes Umschalt and Leertaste while English writes Shift and Space.
    /// </summary>
    public static readonly OwnText HelpKeys = new(
        "Tab, Shift+Tab: следующая или предыдущая кнопка\nСтрелки, крестовина, левый стик: ближайшая кнопка в ту сторону\nEnter, A: нажать кнопку в кольце (без кольца: тап)\nEscape, B: закрыть панель; пропустить или закрыть рекламу, когда можно\nПробел: тап\nF11, Alt+Enter: полный экран",
        "Tab, Shift+Tab: наступна або попередня кнопка\nСтрілки, хрестовина, лівий стік: найближча кнопка в той бік\nEnter, A: натиснути кнопку в кільці (без кільця: тап)\nEscape, B: закрити панель; пропустити або закрити рекламу, коли можна\nПробіл: тап\nF11, Alt+Enter: повний екран",
        "Tab, Shift+Tab: the next or previous button\nArrows, D-pad, left stick: the nearest button that way\nEnter, A: press the ringed button (with no ring: tap)\nEscape, B: close the panel; skip or close an ad once allowed\nSpace: tap\nF11, Alt+Enter: fullscreen",
        "Tab, Umschalt+Tab: nächste oder vorige Schaltfläche\nPfeile, Steuerkreuz, linker Stick: die nächste Schaltfläche in diese Richtung\nEnter, A: die markierte Schaltfläche drücken (ohne Ring: tippen)\nEscape, B: das Fenster schließen; Werbung überspringen oder schließen, sobald erlaubt\nLeertaste: tippen\nF11, Alt+Enter: Vollbild",
        "Tab, Shift+Tab: botão seguinte ou anterior\nSetas, direcional, analógico esquerdo: o botão mais próximo nessa direção\nEnter, A: apertar o botão marcado (sem marca: tocar)\nEscape, B: fechar o painel; pular ou fechar um anúncio quando permitido\nEspaço: tocar\nF11, Alt+Enter: tela cheia",
        "Tab、Shift+Tab：下一个或上一个按钮\n方向键、十字键、左摇杆：该方向最近的按钮\nEnter、A：按下圈中的按钮（没有圈时：点击）\nEscape、B：关闭面板；允许时跳过或关闭广告\n空格：点击\nF11、Alt+Enter：全屏",
        "Tab, Shift+Tab: келесі не алдыңғы түйме\nБағыттар, крестовина, сол жақ стик: сол жақтағы ең жақын түйме\nEnter, A: сақинадағы түймені басу (сақина жоқ болса: басу)\nEscape, B: панельді жабу; рұқсат болғанда жарнаманы өткізу не жабу\nБос орын: басу\nF11, Alt+Enter: толық экран");

    /// <summary>
    /// Heads a text that goes beyond progress: HelpProgress also explains backups and says that the
    /// ads are simulated.
    /// </summary>
    public static readonly OwnText HelpProgressTitle = new("Ваш прогресс", "Ваш прогрес", "Your progress",
        "Dein Fortschritt", "Seu progresso", "你的进度", "Сіздің прогресіңіз");

    /// <summary>
    /// {0} is the progress folder, set on a line of its own so that a long path does not break up
    /// the sentence. The button named in the second paragraph is quoted word for word from
    /// BackupTitle in the same language, for example »Sicherung« in German, so renaming one means
    /// renaming the other. The --export-progress switch is the counterpart of --import-progress in
    /// BackupSaved. The quotation marks inside the strings are typographic ones, which do not end a
    /// C# literal as a straight quote would.
    /// </summary>
    public static readonly OwnText HelpProgress = new(
        "Прогресс хранится только на этом компьютере, в папке:\n{0}\n\nЧтобы сделать копию, закройте игру и скопируйте эту папку; чтобы восстановить, верните её на место. Или нажмите «Резервная копия» в настройках, либо запустите tapgame --export-progress ФАЙЛ.\n\nРеклама здесь имитируется: никакая рекламная сеть не используется, и ничто заработанное не покидает игру и не попадает в другую игру.",
        "Прогрес зберігається лише на цьому комп'ютері, у теці:\n{0}\n\nЩоб зробити копію, закрийте гру й скопіюйте цю теку; щоб відновити, поверніть її на місце. Або натисніть «Резервна копія» в налаштуваннях, чи запустіть tapgame --export-progress ФАЙЛ.\n\nРеклама тут імітується: жодна рекламна мережа не використовується, і ніщо зароблене не залишає гру й не потрапляє до іншої гри.",
        "Your progress is kept on this computer only, in the folder:\n{0}\n\nTo back it up, close the game and copy that folder; to restore it, put it back. Or press Backup in the settings, or run tapgame --export-progress FILE.\n\nThe ads here are simulated: no ad network is contacted, and nothing you earn ever leaves the game or reaches any other game.",
        "Dein Fortschritt liegt nur auf diesem Computer, im Ordner:\n{0}\n\nFür eine Sicherung schließe das Spiel und kopiere diesen Ordner; zum Wiederherstellen lege ihn zurück. Oder drücke »Sicherung« in den Einstellungen, oder starte tapgame --export-progress DATEI.\n\nDie Werbung hier ist simuliert: Kein Werbenetz wird kontaktiert, und nichts, was du verdienst, verlässt je das Spiel oder erreicht ein anderes Spiel.",
        "Seu progresso fica só neste computador, na pasta:\n{0}\n\nPara fazer uma cópia, feche o jogo e copie essa pasta; para restaurar, coloque-a de volta. Ou toque em «Cópia de segurança» nas configurações, ou execute tapgame --export-progress ARQUIVO.\n\nOs anúncios aqui são simulados: nenhuma rede de anúncios é contatada, e nada do que você ganha sai do jogo ou chega a outro jogo.",
        "你的进度只保存在这台电脑上，位于文件夹：\n{0}\n\n要备份，请关闭游戏并复制该文件夹；要恢复，把它放回原处。或者在设置中点“备份”，或运行 tapgame --export-progress 文件。\n\n这里的广告是模拟的：不会联系任何广告网络，你赚到的任何东西都不会离开游戏，也不会进入其他游戏。",
        "Прогресс тек осы компьютерде, мына қалтада сақталады:\n{0}\n\nКөшірме жасау үшін ойынды жауып, сол қалтаны көшіріңіз; қалпына келтіру үшін оны орнына қойыңыз. Немесе баптаулардағы «Сақтық көшірме» түймесін басыңыз, не tapgame --export-progress ФАЙЛ іске қосыңыз.\n\nМұндағы жарнама имитацияланған: ешбір жарнама желісіне қосылмайды, ал тапқан ештеңе ойыннан шықпайды және басқа ойынға түспейді.");

    /// <summary>
    /// Serves both HelpAbout and HelpAboutNoFile, so it says nothing about licences or the file.
    /// </summary>
    public static readonly OwnText HelpAboutTitle = new("О программе", "Про програму", "About", "Über das Spiel",
        "Sobre", "关于", "Бағдарлама туралы");

    /// <summary>
    /// For the case where the licence file can be read: {0} is the version and {1} the file's path.
    /// OwnText.Filling replaces one placeholder per call, so it takes two calls to complete this
    /// text. The wording promises that the full texts follow on the next pages, so it must not be
    /// shown without them.
    /// </summary>
    public static readonly OwnText HelpAbout = new(
        "TapGame, версия {0}\n\nИгра поставляется со шрифтами и библиотеками под их собственными лицензиями. Их полные тексты (на английском) на следующих страницах, из файла:\n{1}",
        "TapGame, версія {0}\n\nГра постачається зі шрифтами та бібліотеками під їхніми власними ліцензіями. Їхні повні тексти (англійською) на наступних сторінках, з файлу:\n{1}",
        "TapGame, version {0}\n\nThe game ships fonts and libraries under their own licences. Their full texts follow on the next pages, from the file:\n{1}",
        "TapGame, Version {0}\n\nDas Spiel liefert Schriften und Bibliotheken unter ihren eigenen Lizenzen mit. Ihre vollen Texte (auf Englisch) folgen auf den nächsten Seiten, aus der Datei:\n{1}",
        "TapGame, versão {0}\n\nO jogo traz fontes e bibliotecas sob as suas próprias licenças. Os textos completos (em inglês) vêm nas próximas páginas, do arquivo:\n{1}",
        "TapGame，版本 {0}\n\n游戏附带的字体和库遵循各自的许可证。完整文本（英文）见后面几页，来自文件：\n{1}",
        "TapGame, нұсқасы {0}\n\nОйын қаріптер мен кітапханаларды олардың өз лицензияларымен бірге береді. Толық мәтіндері (ағылшынша) келесі беттерде, мына файлдан:\n{1}");

    /// <summary>
    /// For the case where the licence file is not there. It takes the same {0} and {1} as
    /// HelpAbout, so the caller can fill either text with the same values. As no pages of licences
    /// can follow, the font, the libraries and the names of their licences are listed in the text
    /// itself; a component added, dropped or relicensed has to be changed in all seven wordings.
    /// The path at the end tells the player where the file was expected.
    /// </summary>
    public static readonly OwnText HelpAboutNoFile = new(
        "TapGame, версия {0}\n\nИгра поставляется со шрифтом WenQuanYi Micro Hei (Apache 2.0) и библиотеками .NET, SDL3, SkiaSharp и SQLite (лицензии MIT, zlib, BSD и общественное достояние). Полные тексты должны быть в файле рядом с программой, но его нет:\n{1}",
        "TapGame, версія {0}\n\nГра постачається зі шрифтом WenQuanYi Micro Hei (Apache 2.0) і бібліотеками .NET, SDL3, SkiaSharp та SQLite (ліцензії MIT, zlib, BSD і суспільне надбання). Повні тексти мають бути у файлі поруч із програмою, але його немає:\n{1}",
        "TapGame, version {0}\n\nThe game ships the font WenQuanYi Micro Hei (Apache 2.0) and the libraries .NET, SDL3, SkiaSharp and SQLite (MIT, zlib, BSD and public domain). Their full texts belong in a file beside the program, which is missing:\n{1}",
        "TapGame, Version {0}\n\nDas Spiel liefert die Schrift WenQuanYi Micro Hei (Apache 2.0) und die Bibliotheken .NET, SDL3, SkiaSharp und SQLite (MIT, zlib, BSD und gemeinfrei) mit. Ihre vollen Texte gehören in eine Datei neben dem Programm, die fehlt:\n{1}",
        "TapGame, versão {0}\n\nO jogo traz a fonte WenQuanYi Micro Hei (Apache 2.0) e as bibliotecas .NET, SDL3, SkiaSharp e SQLite (MIT, zlib, BSD e domínio público). Os textos completos deviam estar num arquivo ao lado do programa, que falta:\n{1}",
        "TapGame，版本 {0}\n\n游戏附带WenQuanYi Micro Hei 字体（Apache 2.0）以及 .NET、SDL3、SkiaSharp 和 SQLite 库（MIT、zlib、BSD 和公有领域）。完整文本应位于程序旁的文件中，但该文件缺失：\n{1}",
        "TapGame, нұсқасы {0}\n\nОйын WenQuanYi Micro Hei қарпін (Apache 2.0) және .NET, SDL3, SkiaSharp, SQLite кітапханаларын (MIT, zlib, BSD және қоғамдық игілік) бірге береді. Толық мәтіндер бағдарлама жанындағы файлда болуы керек, бірақ ол жоқ:\n{1}");

    /// <summary>
    /// Only this heading is translated; the licence texts under it stay in English, as HelpAbout
    /// tells readers of the other languages.
    /// </summary>
    public static readonly OwnText HelpLicencesTitle = new("Лицензии", "Ліцензії", "Licences", "Lizenzen", "Licenças",
        "许可证", "Лицензиялар");
}
