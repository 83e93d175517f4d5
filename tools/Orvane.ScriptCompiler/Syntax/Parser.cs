/*
 * Turns the text of one script into a syntax tree by recursive descent, without resolving names or
 * types. The constructor tokenizes the whole text, and ParseModule then works down through
 * declarations, statements and expressions, with BinaryLevels giving operator precedence. All
 * methods share one position, which only moves forward: where a choice needs more than the current
 * token, the code peeks ahead instead of backing up. A parsing method starts with Cur on the first
 * token of its construct, or just past an opening token its caller has consumed, and ends with Cur
 * on the token after it. Since the position is never reset, an instance serves one parse.
 */
namespace Orvane.ScriptCompiler.Syntax;

/// <summary>Builds the syntax tree of one source file; the first fault stops it with a <see cref="CompileError"/>.</summary>
public sealed class Parser
{
    /// <summary>
    /// The row index is the precedence, loosest first, and operators in one row group from the
    /// left. ContinueLevel names row 5 by number to add "is" and "as" to the relational operators,
    /// so adding or removing a row above it means changing that number too.
    /// </summary>
    static readonly string[][] BinaryLevels =
    [
        ["||"],
        ["&&"],
        ["|"],
        ["&"],
        ["==", "!="],
        ["<", "<=", ">", ">="],
        ["<<", ">>"],
        ["+", "-"],
        ["*", "/", "%"],
    ];

    static readonly HashSet<string> AssignOps = ["=", "+=", "-=", "*=", "/=", "%=", "&=", "|=", "<<=", ">>="];

    /// <summary>
    /// The last token must be of kind End: the loops test for it to stop, and PeekAt falls back to
    /// it.
    /// </summary>
    readonly List<Token> _tokens;
    readonly string _file;
    readonly string _module;
    /// <summary>
    /// Index of the next unread token; Accept and Advance are what move it.
    /// </summary>
    int _pos;

    public Parser(string module, string file, string text)
    {
        _module = module;
        _file = file;
        _tokens = new Lexer(file, text).Tokenize();
    }

    public static ModuleSyntax Parse(string module, string file, string text) =>
        new Parser(module, file, text).ParseModule();

    Token Cur => _tokens[_pos];

    /// <summary>
    /// Clamped to the last token, so looking past the end yields that token instead of throwing.
    /// With 3 tokens and _pos at 2, PeekAt(4) returns token 2.
    /// </summary>
    Token PeekAt(int ahead) => _tokens[Math.Min(_pos + ahead, _tokens.Count - 1)];

    /// <summary>
    /// Has no bounds check, so callers first test Cur for a kind or text that the End token can't
    /// match.
    /// </summary>
    Token Advance() => _tokens[_pos++];

    bool Accept(string text)
    {
        // Token.Is matches just punctuation and keywords, so a string literal whose text is "(" is
        // not taken for a parenthesis.
        if (!Cur.Is(text))
            return false;
        _pos++;
        return true;
    }

    /// <summary>
    /// Returns the consumed token so that a caller can keep its position, as ParseBlock does with
    /// the opening brace.
    /// </summary>
    Token Expect(string text)
    {
        if (!Cur.Is(text))
            throw Fault($"expected '{text}' but found {Cur}");
        return Advance();
    }

    string ExpectName()
    {
        if (Cur.Kind != TokenKind.Identifier)
            throw Fault($"expected a name but found {Cur}");
        return Advance().Text;
    }

    /// <summary>
    /// Reports at the current token, so it must be raised before the offending token is consumed.
    /// Checks that run later build the CompileError from a saved position instead.
    /// </summary>
    CompileError Fault(string message) => new(Cur.At, message);

    public ModuleSyntax ParseModule()
    {
        var imports = new List<(SourceSpan, string)>();
        while (Cur.Is("import"))
        {
            var at = Advance().At;
            if (Cur.Kind != TokenKind.String)
                throw Fault("expected a module name in quotes");
            imports.Add((at, Advance().Text));
            Expect(";");
        }
        var decls = new List<Decl>();
        // ParseDecl either consumes at least one token or throws, so this loop can't stall.
        while (Cur.Kind != TokenKind.End)
            decls.Add(ParseDecl());
        return new ModuleSyntax(_module, _file, imports, decls);
    }

    Decl ParseDecl()
    {
        // ParseNamespace also comes through here, so an import inside a namespace is refused with
        // the same message.
        if (Cur.Is("import"))
            throw Fault("imports must come before every declaration");
        if (Cur.Is("namespace"))
            return ParseNamespace();
        if (Cur.Is("enum"))
            return ParseEnum();
        if (Cur.Is("func") || Cur.Is("coro"))
            return ParseFunc();
        if (Cur.Is("class"))
            throw Fault("script classes are not supported; declare native classes through bindings");
        return ParseGlobal();
    }

    NamespaceDecl ParseNamespace()
    {
        var at = Advance().At;
        var name = ExpectName();
        Expect("{");
        var members = new List<Decl>();
        while (!Accept("}"))
        {
            // Without this test, ParseDecl would meet the end of the file and report a missing
            // name instead of the missing brace.
            if (Cur.Kind == TokenKind.End)
                throw Fault("expected '}' to close the namespace");
            members.Add(ParseDecl());
        }
        return new NamespaceDecl(at, name, members);
    }

    EnumDecl ParseEnum()
    {
        var at = Advance().At;
        var name = ExpectName();
        Expect("{");
        var items = new List<EnumItemDecl>();
        while (!Accept("}"))
        {
            var itemAt = Cur.At;
            var itemName = ExpectName();
            // Stays null when no value is written, so "A = 3, B" yields 3 for A and null for B; no
            // number is worked out here.
            long? value = null;
            if (Accept("="))
                value = ParseEnumValue();
            items.Add(new EnumItemDecl(itemAt, itemName, value));
            // A comma is required between items and optional after the last one. Parameters,
            // arguments and array and map literals follow the same pattern.
            if (!Cur.Is("}"))
                Expect(",");
        }
        return new EnumDecl(at, name, items);
    }

    long ParseEnumValue()
    {
        // The sign is a token of its own: "-5" is read as "-" and then the integer 5, which is
        // negated below. Constant expressions are not accepted.
        var negative = Accept("-");
        if (Cur.Kind != TokenKind.Int)
            throw Fault("an enumeration item's value must be an integer");
        var value = (long)Advance().Number;
        return negative ? -value : value;
    }

    FuncDecl ParseFunc()
    {
        var at = Cur.At;
        var isCoro = Accept("coro");
        Expect("func");
        var returns = new List<TypeSyntax>();
        // A name directly followed by "(" is the function's own name; anything else is a return
        // type. In "func int, string Get()", int and string are read as types, and the loop ends
        // because no comma follows string. "func Get()" skips the loop and has no returns.
        while (!(Cur.Kind == TokenKind.Identifier && PeekAt(1).Is("(")))
        {
            returns.Add(ParseType());
            if (!Accept(","))
                break;
        }
        var name = ExpectName();
        var parameters = ParseParams();
        var body = ParseBlock();
        return new FuncDecl(at, name, isCoro, returns, parameters, body);
    }

    List<ParamDecl> ParseParams()
    {
        Expect("(");
        var parameters = new List<ParamDecl>();
        while (!Accept(")"))
        {
            var at = Cur.At;
            var type = ParseType();
            var name = ExpectName();
            var def = Accept("=") ? ParseExpr() : null;
            parameters.Add(new ParamDecl(at, type, name, def));
            if (!Cur.Is(")"))
                Expect(",");
        }
        return parameters;
    }

    GlobalDecl ParseGlobal()
    {
        var at = Cur.At;
        // A null type stands for "var", meaning the type has to come from the initial value.
        TypeSyntax? type = Accept("var") ? null : ParseType();
        var name = ExpectName();
        var init = Accept("=") ? ParseExpr() : null;
        Expect(";");
        // Only the "var" form can fail here, since ParseType never returns null. The semicolon is
        // already consumed, so the fault uses the saved start.
        if (type == null && init == null)
            throw new CompileError(at, $"'{name}' needs a type or an initial value");
        return new GlobalDecl(at, type, name, init);
    }

    public TypeSyntax ParseType()
    {
        var at = Cur.At;
        if (Accept("["))
        {
            // Empty brackets make an array and a type between them makes a map key. What follows
            // is again a full type, so "[string][]int" is a map from string to an array of int.
            if (Accept("]"))
                return new ArrayTypeSyntax(at, ParseType());
            var key = ParseType();
            Expect("]");
            return new MapTypeSyntax(at, key, ParseType());
        }
        if (Cur.Is("func") || Cur.Is("coro"))
            return ParseFuncType();
        var path = new List<string> { ExpectName() };
        // The dot is consumed only when a name follows; otherwise it is left for the caller to
        // deal with.
        while (Cur.Is(".") && PeekAt(1).Kind == TokenKind.Identifier)
        {
            Advance();
            path.Add(Advance().Text);
        }
        return new NamedTypeSyntax(at, path);
    }

    FuncTypeSyntax ParseFuncType()
    {
        var at = Cur.At;
        var isCoro = Accept("coro");
        Expect("func");
        var returns = new List<TypeSyntax>();
        // A function type has no name, so the return types simply run up to "(".
        while (!Cur.Is("("))
        {
            returns.Add(ParseType());
            if (!Accept(","))
                break;
        }
        Expect("(");
        var args = new List<TypeSyntax>();
        while (!Accept(")"))
        {
            args.Add(ParseType());
            if (!Cur.Is(")"))
                Expect(",");
        }
        return new FuncTypeSyntax(at, isCoro, returns, args);
    }

    BlockStmt ParseBlock()
    {
        var at = Expect("{").At;
        var body = new List<Stmt>();
        while (!Accept("}"))
        {
            // Reported at the opening brace, because the end of the file would not show which
            // block was left open.
            if (Cur.Kind == TokenKind.End)
                throw new CompileError(at, "this block is never closed with '}'");
            body.Add(ParseStmt());
        }
        return new BlockStmt(at, body);
    }

    Stmt ParseStmt()
    {
        var at = Cur.At;
        // The switch compares text alone, so each case also checks the kind; otherwise a string
        // literal with the text "if" would be taken for the keyword. A "{" here opens a block,
        // while in ParsePrimary it opens a map literal.
        switch (Cur.Text)
        {
            case "{" when Cur.Kind == TokenKind.Punct:
                return ParseBlock();
            case "if" when Cur.Kind == TokenKind.Keyword:
                return ParseIf();
            case "while" when Cur.Kind == TokenKind.Keyword:
                Advance();
                Expect("(");
                var cond = ParseExpr();
                Expect(")");
                return new WhileStmt(at, cond, ParseStmt());
            case "for" when Cur.Kind == TokenKind.Keyword:
                return ParseFor();
            case "foreach" when Cur.Kind == TokenKind.Keyword:
                return ParseForeach();
            case "return" when Cur.Kind == TokenKind.Keyword:
                return ParseReturn();
            case "break" or "continue" when Cur.Kind == TokenKind.Keyword:
                var isBreak = Advance().Text == "break";
                Expect(";");
                return new JumpStmt(at, isBreak);
            case "defer" when Cur.Kind == TokenKind.Keyword:
                Advance();
                return new DeferStmt(at, ParseBlock());
            case "paral" or "paral_all" when Cur.Kind == TokenKind.Keyword:
                return ParseParal();
            case "yield" when Cur.Kind == TokenKind.Keyword:
                Advance();
                Expect(";");
                return new YieldStmt(at);
        }
        // ParseSimpleStmt leaves the semicolon unread because ParseFor also uses it for the step,
        // which ends at ")".
        var stmt = ParseSimpleStmt();
        Expect(";");
        return stmt;
    }

    IfStmt ParseIf()
    {
        var at = Advance().At;
        Expect("(");
        var cond = ParseExpr();
        Expect(")");
        var then = ParseStmt();
        // An else goes to the nearest if: in "if (a) if (b) x(); else y();" the inner call takes
        // it before the outer one looks.
        var otherwise = Accept("else") ? ParseStmt() : null;
        return new IfStmt(at, cond, then, otherwise);
    }

    ForStmt ParseFor()
    {
        var at = Advance().At;
        Expect("(");
        // Each omitted part becomes null, so "for (;;)" has no init, condition or step.
        var init = Cur.Is(";") ? null : ParseSimpleStmt();
        Expect(";");
        var cond = Cur.Is(";") ? null : ParseExpr();
        Expect(";");
        var step = Cur.Is(")") ? null : ParseSimpleStmt();
        Expect(")");
        return new ForStmt(at, init, cond, step, ParseStmt());
    }

    ForeachStmt ParseForeach()
    {
        var at = Advance().At;
        Expect("(");
        var item = ParseForeachTarget();
        var value = Accept(",") ? ParseForeachTarget() : null;
        Expect("in");
        var collection = ParseExpr();
        Expect(")");
        return new ForeachStmt(at, item, value, collection, ParseStmt());
    }

    VarTarget ParseForeachTarget()
    {
        // Tells a name without a type from a type: in "k, v in m" both names are followed by ","
        // or "in", while in "int v in a" the word int is followed by another name and so is read
        // as a type.
        var bare = Cur.Kind == TokenKind.Identifier && (PeekAt(1).Is(",") || PeekAt(1).Is("in"));
        TypeSyntax? type = Accept("var") || bare ? null : ParseType();
        return new VarTarget(Cur.At, type, ExpectName());
    }

    ReturnStmt ParseReturn()
    {
        var at = Advance().At;
        var values = new List<Expr>();
        // "return;" gives an empty list. Unlike the bracketed lists, a trailing comma is an error,
        // since an expression must follow each comma.
        if (!Cur.Is(";"))
            do values.Add(ParseExpr());
            while (Accept(","));
        Expect(";");
        return new ReturnStmt(at, values);
    }

    ParalStmt ParseParal()
    {
        var at = Cur.At;
        var all = Advance().Text == "paral_all";
        Expect("{");
        var branches = new List<Stmt>();
        while (!Accept("}"))
        {
            if (Cur.Kind == TokenKind.End)
                throw new CompileError(at, "this block is never closed with '}'");
            branches.Add(ParseStmt());
        }
        return new ParalStmt(at, all, branches);
    }

    /// <summary>
    /// Decides by peeking, without consuming anything. A dotted path followed by a name is a
    /// declaration: for "M2.Item x" i goes from 1 to 3 and finds x. For "a.b = 1" it finds "="
    /// there, so the statement is not a declaration.
    /// </summary>
    bool StartsDeclaration()
    {
        if (Cur.Is("var") || Cur.Is("[") || Cur.Is("func") || Cur.Is("coro"))
            return true;
        if (Cur.Kind != TokenKind.Identifier)
            return false;
        var i = 1;
        while (PeekAt(i).Is(".") && PeekAt(i + 1).Kind == TokenKind.Identifier)
            i += 2;
        return PeekAt(i).Kind == TokenKind.Identifier;
    }

    Stmt ParseSimpleStmt()
    {
        var at = Cur.At;
        if (StartsDeclaration())
            return ParseVar();
        // Reads one operand and not a full expression, because it may turn out to be a target of
        // "++", "=" or a target list.
        var first = ParsePostfix();
        if (Cur.Is("++") || Cur.Is("--"))
            return new IncDecStmt(at, first, Advance().Text == "++");
        var targets = new List<Expr> { first };
        while (Accept(","))
            targets.Add(ParsePostfix());
        if (AssignOps.Contains(Cur.Text) && Cur.Kind == TokenKind.Punct)
        {
            var op = Advance().Text;
            if (op != "=" && targets.Count > 1)
                throw new CompileError(at, $"'{op}' takes one target");
            return new AssignStmt(at, targets, op, ParseExpr());
        }
        if (targets.Count > 1)
            throw Fault("expected '=' after the list of targets");
        // Reads the rest of the operators so that "a + b();" is refused as a whole by the check
        // below, not with a complaint about a missing semicolon.
        var expr = ContinueBinary(first, 0);
        if (expr is not CallExpr)
            throw new CompileError(at, "only calls, assignments and declarations can stand as statements");
        return new ExprStmt(at, expr);
    }

    VarStmt ParseVar()
    {
        var at = Cur.At;
        var targets = new List<VarTarget>();
        do
        {
            // Later targets may leave out the type: in "var a, b = f();" b is followed by "=", so
            // it is a name. The first target needs no such test, because StartsDeclaration has
            // already seen "var" or a type.
            var bareName =
                targets.Count > 0 && Cur.Kind == TokenKind.Identifier && (PeekAt(1).Is(",") || PeekAt(1).Is("="));
            TypeSyntax? type = Accept("var") || bareName ? null : ParseType();
            targets.Add(new VarTarget(Cur.At, type, ExpectName()));
        } while (Accept(","));
        var init = Accept("=") ? ParseExpr() : null;
        return new VarStmt(at, targets, init);
    }

    public Expr ParseExpr()
    {
        var cond = ParseBinary(0);
        if (!Cur.Is("?"))
            return cond;
        var at = Advance().At;
        var then = ParseExpr();
        Expect(":");
        // The last part is again a full expression, so "a ? b : c ? d : e" groups as "a ? b : (c ?
        // d : e)".
        return new ConditionalExpr(at, cond, then, ParseExpr());
    }

    Expr ParseBinary(int level)
    {
        if (level == BinaryLevels.Length)
            return ParseUnary();
        var left = ParseBinary(level + 1);
        return ContinueLevel(left, level);
    }

    Expr ContinueLevel(Expr left, int level)
    {
        while (true)
        {
            // These take a type on the right, not an expression, so they can't be entries in
            // BinaryLevels.
            if (level == 5 && (Cur.Is("is") || Cur.Is("as")))
            {
                var at = Cur.At;
                var op = Advance().Text;
                left = new TypeOpExpr(at, op, left, ParseType());
                continue;
            }
            if (Cur.Kind != TokenKind.Punct || !BinaryLevels[level].Contains(Cur.Text))
                return left;
            var opToken = Advance();
            // The right operand is read one level tighter, so "a - b - c" becomes "(a - b) - c",
            // and in "a + b * c" the right side of "+" takes all of "b * c".
            left = new BinaryExpr(opToken.At, opToken.Text, left, ParseBinary(level + 1));
        }
    }

    Expr ContinueBinary(Expr first, int level)
    {
        // An expression whose first operand was already read as a statement's start.
        var expr = first;
        // Goes from the tightest level to the loosest, as ParseBinary does when its calls return.
        // For "f() * 2 + 1", level 8 first builds the product and level 7 then adds 1 to it.
        for (var l = BinaryLevels.Length - 1; l >= level; l--)
            expr = ContinueLevel(expr, l);
        return expr;
    }

    Expr ParseUnary()
    {
        if (Cur.Kind == TokenKind.Punct && (Cur.Text is "-" or "!" or "~"))
        {
            var op = Advance();
            // The operand goes through ParsePostfix in the end, so "-a.b" negates the member and
            // "!!x" nests.
            return new UnaryExpr(op.At, op.Text, ParseUnary());
        }
        return ParsePostfix();
    }

    Expr ParsePostfix()
    {
        var expr = ParsePrimary();
        while (true)
        {
            // Each suffix wraps what was read so far, so "a.b(1)[2]" is an index of a call of a
            // member. The member node gets the position of the name after the dot.
            if (Accept("."))
                expr = new MemberExpr(Cur.At, expr, ExpectName());
            else if (Accept("("))
                expr = new CallExpr(expr.At, expr, ParseArgs());
            else if (Accept("["))
            {
                var index = ParseExpr();
                Expect("]");
                expr = new IndexExpr(expr.At, expr, index);
            }
            else
                return expr;
        }
    }

    List<Expr> ParseArgs()
    {
        var args = new List<Expr>();
        while (!Accept(")"))
        {
            args.Add(ParseExpr());
            if (!Cur.Is(")"))
                Expect(",");
        }
        return args;
    }

    Expr ParsePrimary()
    {
        var t = Cur;
        switch (t.Kind)
        {
            case TokenKind.Int:
                Advance();
                // Token.Number is a double for both number kinds; the cast makes an integer
                // literal carry a long, which sets it apart from a float literal.
                return new LiteralExpr(t.At, (long)t.Number);
            case TokenKind.Float:
                Advance();
                return new LiteralExpr(t.At, t.Number);
            case TokenKind.String:
                Advance();
                return new LiteralExpr(t.At, t.Text);
            case TokenKind.Identifier:
                Advance();
                return new NameExpr(t.At, t.Text);
        }
        if (Accept("true"))
            return new LiteralExpr(t.At, true);
        if (Accept("false"))
            return new LiteralExpr(t.At, false);
        if (Accept("null"))
            return new LiteralExpr(t.At, null);
        if (Accept("("))
        {
            var inner = ParseExpr();
            Expect(")");
            // Parentheses leave no node of their own; the grouping survives only in the shape of
            // the tree.
            return inner;
        }
        if (Accept("["))
            return new ArrayLitExpr(t.At, ParseList("]"));
        if (Accept("{"))
            return ParseMapLit(t.At);
        if (Cur.Is("func") || Cur.Is("coro"))
            return ParseLambda();
        if (Accept("new"))
        {
            var type = ParseType();
            Expect("(");
            Expect(")");
            return new NewExpr(t.At, type);
        }
        if (Accept("typeof"))
        {
            Expect("(");
            var type = ParseType();
            Expect(")");
            return new TypeofExpr(t.At, type);
        }
        throw Fault($"expected an expression but found {t}");
    }

    List<Expr> ParseList(string close)
    {
        var items = new List<Expr>();
        while (!Accept(close))
        {
            items.Add(ParseExpr());
            if (!Cur.Is(close))
                Expect(",");
        }
        return items;
    }

    MapLitExpr ParseMapLit(SourceSpan at)
    {
        var entries = new List<(Expr, Expr)>();
        while (!Accept("}"))
        {
            // ParseExpr takes the colon of a conditional itself, so the one expected next is the
            // separator between key and value. Entries keep their written order, and repeated keys
            // are not checked here.
            var key = ParseExpr();
            Expect(":");
            entries.Add((key, ParseExpr()));
            if (!Cur.Is("}"))
                Expect(",");
        }
        return new MapLitExpr(at, entries);
    }

    LambdaExpr ParseLambda()
    {
        var at = Cur.At;
        var isCoro = Accept("coro");
        Expect("func");
        var returns = new List<TypeSyntax>();
        while (!Cur.Is("("))
        {
            returns.Add(ParseType());
            if (!Accept(","))
                break;
        }
        var parameters = ParseParams();
        var body = ParseBlock();
        // Every lambda gets this same name, so it can't serve to tell one from another; the
        // position can.
        return new LambdaExpr(at, new FuncDecl(at, "$lambda", isCoro, returns, parameters, body));
    }
}
