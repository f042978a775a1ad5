#!/usr/bin/env python3
"""Checks the shipped story content before it reaches a reader.

Usage: python3 tools/check_content.py [CONTENT_DIR]    (default: src/Storyloom/Content)

For every episode of the series description it checks, in both languages:
  - the XML is well formed and follows the episode format (required elements, words, numbers);
  - every passage id is unique and every target (next, choice, branch) names a passage;
  - every choice passage keeps at least one choice without a lock (an empty panel leads nowhere);
  - from the first passage, every passage that can be reached can still reach the End passage
    (dead ends excepted), and no loop runs through passages that continue at once;
  - every expression parses in the story expression language and uses only declared variables
    (declared in the episode, or carried over as a global of an earlier episode);
  - every interpolation sits alone on its line (the interpolation pattern is greedy per line);
  - every picture named exists as a PNG;
  - the French and English files have the same graph;
  - French texts keep French typography (no plain space before ; : ! ?, no straight apostrophe).
It also checks the choice statistics, the series description and the localisation table.
Exits 1 with one line per problem, 0 when all is well.
"""
import json
import os
import re
import sys
import xml.dom.minidom

PASSAGE_TYPES = {"narration", "dialog", "info", "deadend", "choice", "condition", "variable", "jump", "achievement", "end"}
SEEN = {"narration", "dialog", "info", "deadend"}
IMMEDIATE = {"condition", "variable", "jump", "achievement"}
TRANSITIONS = {"none", "split", "split_tap", "split_delay", "wait_anim"}
VALIGNS = {"top", "center", "bottom"}
EASES = {f"{k}{c}" for k in ("in", "out", "inOut") for c in ("Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Elastic", "Back", "Bounce")}
VAR_TYPES = {"integer", "boolean", "string"}
LOCALISATION_KEYS = {
    "loading": ["loading"],
    "error": ["connexionError", "retry"],
    "home": ["read", "myEpisode", "featuredSeries", "locked", "season", "quit", "yes", "no"],
    "options": ["support_Title", "support_Mail", "support_Facebook", "about_Title", "about_Policy", "about_Condition", "delete"],
}

problems = []


def fail(where, msg):
    problems.append(f"{where}: {msg}")


# ---------------------------------------------------------------- expressions
TOKEN = re.compile(r"""\s*(?:
    (?P<str>"[^"]*")
  | (?P<num>\d+(?:\.\d+)?(?![.\w])|\.\d+)
  | (?P<op>===|!==|==|!=|<=|>=|\+=|-=|\*=|/=|%=|&&|\|\||[-+*/%<>=()\[\],])
  | (?P<id>[A-Za-z_.][A-Za-z_.0-9]*)
  | (?P<bad>\S)
)""", re.VERBOSE)


class ExprError(Exception):
    pass


class Parser:
    """A recursive-descent reader of the story expression language, enough to reject what the
    player would fail to parse (logical not, minus before a name, assignments in parentheses...)."""

    def __init__(self, text):
        self.toks = []
        pos = 0
        text = text.strip()
        while pos < len(text):
            m = TOKEN.match(text, pos)
            if not m or m.end() == pos:
                break
            pos = m.end()
            kind = m.lastgroup
            val = m.group(kind)
            if kind == "bad":
                raise ExprError(f"unexpected character {val!r}")
            if kind == "id" and re.match(r"(true|false)", val) and val not in ("true", "false"):
                raise ExprError(f"name {val!r} begins with a boolean word and does not parse")
            self.toks.append((kind, val))
        self.i = 0
        self.names = set()
        self.assigned = set()

    def peek(self, *vals):
        return self.i < len(self.toks) and self.toks[self.i][1] in vals

    def take(self):
        t = self.toks[self.i]
        self.i += 1
        return t

    def expect(self, val):
        if not self.peek(val):
            raise ExprError(f"expected {val!r}")
        self.take()

    def parse(self):
        if not self.toks:
            raise ExprError("empty expression")
        self.assignment()
        if self.i != len(self.toks):
            raise ExprError(f"unexpected {self.toks[self.i][1]!r}")
        return self

    def assignment(self):
        start = self.i
        self.logical_or()
        while self.peek("=", "+=", "-=", "*=", "/=", "%="):
            target = self.toks[start:self.i]
            if len(target) == 1 and target[0][0] == "id":
                self.assigned.add(target[0][1])
            self.take()
            start = self.i
            self.logical_or()

    def logical_or(self):
        self.logical_and()
        while self.peek("||"):
            self.take()
            self.logical_and()

    def logical_and(self):
        self.equality()
        while self.peek("&&"):
            self.take()
            self.equality()

    def equality(self):
        self.relational()
        while self.peek("===", "==", "!==", "!="):
            self.take()
            self.relational()

    def relational(self):
        self.additive()
        while self.peek("<=", "<", ">=", ">"):
            self.take()
            self.additive()

    def additive(self):
        self.multiplicative()
        while self.peek("+", "-"):
            self.take()
            self.multiplicative()

    def multiplicative(self):
        self.postfix()
        while self.peek("*", "/", "%"):
            self.take()
            self.postfix()

    def postfix(self):
        self.factor()
        while self.peek("[", "("):
            if self.take()[1] == "[":
                self.logical_or()
                self.expect("]")
            else:
                self.list_until(")")

    def list_until(self, close):
        while not self.peek(close):
            if self.i >= len(self.toks):
                raise ExprError(f"missing {close!r}")
            self.logical_or()
            if self.peek(","):
                self.take()
        self.take()

    def factor(self):
        if self.i >= len(self.toks):
            raise ExprError("expression ends too early")
        kind, val = self.take()
        if val == "-":
            if self.i < len(self.toks) and self.toks[self.i][0] in ("num", "str") or self.peek("true", "false"):
                self.take()
                return
            raise ExprError("a minus sign may only stand before a literal")
        if kind in ("num", "str") or val in ("true", "false"):
            return
        if kind == "id":
            self.names.add(val)
            return
        if val == "[":
            self.list_until("]")
            return
        if val == "(":
            self.logical_or()
            self.expect(")")
            return
        raise ExprError(f"unexpected {val!r}")


# ---------------------------------------------------------------- episode files
def child(el, name):
    for c in el.childNodes:
        if c.nodeType == c.ELEMENT_NODE and c.tagName == name:
            return c
    return None


def children(el):
    return [c for c in el.childNodes if c.nodeType == c.ELEMENT_NODE]


def text_of(el):
    return "".join(c.data for c in el.childNodes if c.nodeType in (c.TEXT_NODE, c.CDATA_SECTION_NODE))


def list_children(where, el):
    """Children of a list element: the player stops reading at anything that is not an element."""
    out = []
    for c in el.childNodes:
        if c.nodeType == c.ELEMENT_NODE:
            out.append(c)
        elif c.nodeType == c.COMMENT_NODE:
            fail(where, f"a comment inside <{el.tagName}> stops the player's reader")
        elif c.nodeType == c.TEXT_NODE and c.data.strip():
            fail(where, f"text inside <{el.tagName}> stops the player's reader")
    return out


def number(where, value, integer=False):
    try:
        if integer:
            int(value)
        else:
            float(value)
    except (TypeError, ValueError):
        fail(where, f"{value!r} is not {'an integer' if integer else 'a number'}")


def need(where, el, name):
    c = child(el, name)
    if c is None:
        fail(where, f"<{name}> is required")
    return c


def check_attrs(where, el, names, integer=False):
    for n in names:
        if not el.hasAttribute(n):
            fail(where, f"<{el.tagName}> needs the attribute {n}")
        else:
            number(where, el.getAttribute(n), integer)


def read_episode(path, content):
    """Reads one episode file into (globals, locals, passages, first id); reports format faults."""
    name = os.path.basename(path)
    try:
        doc = xml.dom.minidom.parse(path)
    except Exception as e:  # noqa: BLE001 - any parse failure is a content fault
        fail(name, f"not well-formed XML: {e}")
        return None
    decl = {}
    for kind in ("global", "local"):
        els = doc.getElementsByTagName(kind)
        if len(els) != 1:
            fail(name, f"expected one <{kind}> element, found {len(els)}")
        table = {}
        for el in els:
            for v in list_children(name, el):
                t, n = v.getAttribute("type"), v.getAttribute("name")
                if t not in VAR_TYPES:
                    fail(name, f"{kind} variable {n!r} has unknown type {t!r} and would be skipped")
                if n in table:
                    fail(name, f"{kind} variable {n!r} is declared twice")
                table[n] = t
        decl[kind] = table
    for p in doc.getElementsByTagName("preload")[:1]:
        for img in children(p):
            if img.hasAttribute("src"):
                picture(name, content, img.getAttribute("src"))
    passages = {}
    order = []
    for el in doc.getElementsByTagName("passage"):
        pid, ptype = el.getAttribute("id"), el.getAttribute("type")
        where = f"{name} {pid or '?'}"
        if not pid:
            fail(name, "a passage has no id")
            continue
        if pid in passages:
            fail(where, "passage id used twice")
        if ptype not in PASSAGE_TYPES:
            fail(where, f"unknown passage type {ptype!r} (it would become an empty narration)")
        p = {"id": pid, "type": ptype, "targets": [], "texts": [], "exprs": [], "choices": 0, "next": ""}
        read_entities(where, el, content)
        read_animations(where, el, content)
        nxt = child(el, "next")
        if nxt is not None and nxt.hasAttribute("transition") and nxt.getAttribute("transition") not in TRANSITIONS:
            fail(where, f"unknown transition {nxt.getAttribute('transition')!r}")
        p["transition"] = nxt.getAttribute("transition") if nxt is not None else "none"
        if ptype in SEEN:
            fmt = need(where, el, "format")
            if fmt is not None:
                check_attrs(where, fmt, ["height"], integer=True)
            for opt in ("position", "scale"):
                o = child(el, opt)
                if o is not None:
                    for a in ("x", "y"):
                        if o.hasAttribute(a):
                            number(where, o.getAttribute(a))
            if ptype != "deadend":
                n = need(where, el, "next")
                if n is not None:
                    p["next"] = text_of(n)
                    p["targets"].append(p["next"])
            bg = need(where, el, "background")
            if bg is not None:
                read_background(where, bg, content)
            tx = need(where, el, "textes")
            if tx is not None:
                for t in list_children(where, tx):
                    read_text(where, t, p, content)
        elif ptype == "choice":
            need(where, el, "format")
            chs = need(where, el, "choices")
            if chs is not None:
                for c in list_children(where, chs):
                    read_choice(where, c, p, content)
        elif ptype == "condition":
            conds = need(where, el, "conditions")
            if conds is not None:
                for b in list_children(where, conds):
                    t = need(where, b, "target")
                    if t is not None:
                        p["targets"].append(text_of(t))
                    e = child(b, "expression")
                    if e is not None and text_of(e):
                        p["exprs"].append(("condition", text_of(e)))
                    else:
                        p["default"] = True
        elif ptype in ("variable", "jump", "achievement"):
            n = need(where, el, "next")
            if n is not None:
                p["next"] = text_of(n)
                p["targets"].append(p["next"])
            if ptype == "variable":
                vs = need(where, el, "variables")
                if vs is not None:
                    for v in list_children(where, vs):
                        p["exprs"].append(("assignment", text_of(v)))
        passages[pid] = p
        order.append(pid)
    return decl, passages, order[0] if order else None


def picture(where, content, name):
    if not name:
        return
    if not name.endswith(".png"):
        fail(where, f"picture {name!r} should name a .png file (four characters are cut to find the resource)")
    if not os.path.isfile(os.path.join(content, name)):
        fail(where, f"picture {name!r} is not in the content folder")


def read_entities(where, el, content):
    ents = child(el, "entities")
    if ents is None:
        return
    for e in list_children(where, ents):
        s = child(e, "sprite")
        picture(where, content, text_of(s) if s is not None else "")
        for tag, attrs in (("position", "xy"), ("rotation", "xyz"), ("scale", "xy"), ("tint", "rgb")):
            o = child(e, tag)
            if o is not None:
                for a in attrs:
                    if o.hasAttribute(a):
                        number(where, o.getAttribute(a))
        op = child(e, "opacity")
        if op is not None:
            number(where, text_of(op))


def read_animations(where, el, content):
    anims = child(el, "animations")
    if anims is None:
        return
    for a in list_children(where, anims):
        if not a.hasAttribute("insert"):
            fail(where, "an animation needs the attribute insert (empty to append)")
        elif a.getAttribute("insert"):
            number(where, a.getAttribute("insert"))
        for req in ("path", "ease", "easeTime"):
            if not a.hasAttribute(req):
                fail(where, f"an animation needs the attribute {req}")
        number(where, a.getAttribute("easeTime"))
        if a.getAttribute("easeLoops"):
            number(where, a.getAttribute("easeLoops"), integer=True)
        ease = a.getAttribute("ease")
        if ease not in EASES:
            fail(where, f"ease {ease!r} is not a known name (it would fall back to inSine)")
        if a.getAttribute("easeLoopType") not in ("", "restart", "yoyo"):
            fail(where, f"loop type {a.getAttribute('easeLoopType')!r} is neither restart nor yoyo")
        parts = (a.getAttribute("path").split(",") + ["", "", "", ""])[:4]
        prop = parts[1] if parts[0] in ("background", "text") else parts[2]
        if prop not in ("position", "rotation", "scale", "opacity", "image", "sprite"):
            fail(where, f"animation path {a.getAttribute('path')!r} animates nothing")
        value = a.getAttribute("value")
        if prop in ("image", "sprite"):
            picture(where, content, value)
        else:
            number(where, value)


def read_background(where, bg, content):
    img = child(bg, "image")
    picture(where, content, text_of(img) if img is not None else "")


def read_text(where, t, p, content):
    b = child(t, "background")
    if b is not None:
        picture(where, content, text_of(b))
    v = child(t, "valign")
    if v is not None and text_of(v) not in VALIGNS:
        fail(where, f"alignment {text_of(v)!r} is not top, center or bottom")
    s = child(t, "tl_status")
    if s is not None and text_of(s) not in ("0", "1", "2"):
        fail(where, f"translation status {text_of(s)!r} is not 0, 1 or 2")
    tx = need(where, t, "text")
    for box in ("margin", "padding"):
        m = need(where, t, box)
        if m is not None:
            check_attrs(where, m, ["top", "bottom", "left", "right"])
    if tx is not None:
        p["texts"].append(text_of(tx))


def read_choice(where, c, p, content):
    p["choices"] += 1
    p.setdefault("locked", 0)
    f = need(where, c, "format")
    if f is not None:
        check_attrs(where, f, ["height"], integer=True)
    need(where, c, "entities")
    bg = need(where, c, "background")
    if bg is not None:
        read_background(where, bg, content)
    m = need(where, c, "margin")
    if m is not None:
        check_attrs(where, m, ["top", "bottom", "left", "right"])
    conds = child(c, "conditions")
    if conds is not None:
        for cond in list_children(where, conds):
            e = need(where, cond, "expression")
            if e is not None:
                p["exprs"].append(("lock", text_of(e)))
        if list_children(where, conds):
            p["locked"] += 1
    need(where, c, "text")
    t = need(where, c, "target")
    if t is not None:
        p["targets"].append(text_of(t))


# ---------------------------------------------------------------- graph
def check_graph(name, passages, first):
    if first is None:
        fail(name, "no passages")
        return
    for p in passages.values():
        for t in p["targets"]:
            if t not in passages:
                fail(f"{name} {p['id']}", f"target {t!r} names no passage (the episode would restart)")
        if p["type"] == "choice" and not 2 <= p["choices"] <= 4:
            fail(f"{name} {p['id']}", f"a choice passage should offer 2 to 4 choices, it has {p['choices']}")
        if p["type"] == "choice" and p["choices"] and p.get("locked", 0) == p["choices"]:
            fail(f"{name} {p['id']}", "every choice is locked: when none unlocks, the reader is stuck on an empty panel")
        if p["type"] == "condition" and not p.get("default"):
            fail(f"{name} {p['id']}", "a condition passage without a default branch can send the story to 'Error'")
    reach, stack = set(), [first]
    while stack:
        pid = stack.pop()
        if pid in reach or pid not in passages:
            continue
        reach.add(pid)
        stack.extend(passages[pid]["targets"])
    ends = [pid for pid, p in passages.items() if p["type"] == "end"]
    if not ends:
        fail(name, "no End passage")
    reverse = {}
    for p in passages.values():
        for t in p["targets"]:
            reverse.setdefault(t, []).append(p["id"])
    to_end, stack = set(), list(ends)
    while stack:
        pid = stack.pop()
        if pid in to_end:
            continue
        to_end.add(pid)
        stack.extend(reverse.get(pid, []))
    for pid in sorted(reach):
        p = passages[pid]
        if p["type"] != "deadend" and pid not in to_end:
            fail(f"{name} {pid}", "from here the End passage can no longer be reached")
    for pid in passages:
        if pid not in reach:
            fail(f"{name} {pid}", "never reached from the first passage")
    # A loop through passages that go on at once (and split slots) never yields to the reader.
    def immediate_next(p):
        if p["type"] in IMMEDIATE:
            return p["targets"]
        if p["type"] in SEEN and p.get("transition") == "split":
            return p["targets"]
        return []
    state = {}

    def visit(pid, path):
        state[pid] = 1
        for t in immediate_next(passages[pid]):
            if t not in passages:
                continue
            if state.get(t) == 1:
                fail(f"{name} {pid}", f"loop without a pause: {' -> '.join(path + [t])}")
            elif t not in state:
                visit(t, path + [t])
        state[pid] = 2

    for pid in passages:
        if pid not in state:
            visit(pid, [pid])


# ---------------------------------------------------------------- texts and expressions
INTERP = re.compile(r"\$\{\{.*\}\}")


def check_texts(name, passages, declared, lang):
    for p in passages.values():
        where = f"{name} {p['id']}"
        for kind, expr in p["exprs"]:
            check_expr(where, expr, declared, kind)
        for t in p["texts"]:
            for line in t.split("\n"):
                for m in INTERP.finditer(line):
                    inner = m.group(0)[3:-2]
                    if "${{" in inner or "}}" in inner:
                        fail(where, "two interpolations on one line: the greedy match takes both as one expression")
                        continue
                    check_expr(where, inner, declared, "interpolation")
            if lang == "fr":
                plain = re.sub(r"<[^>]*>|\$\{\{.*?\}\}", "", t)
                if re.search(r" [;:!?]", plain):
                    fail(where, f"plain space before ; : ! or ? in French: {plain[:60]!r}")
                if "'" in plain:
                    fail(where, "straight apostrophe in French text (use ’)")
                if re.search(r"«(?!\u00a0|\u202f)|(?<!\u00a0|\u202f)»", plain):
                    fail(where, "« » need a no-break space inside")


def check_expr(where, expr, declared, kind):
    try:
        parsed = Parser(expr).parse()
    except ExprError as e:
        fail(where, f"{kind} {expr!r} does not parse: {e}")
        return
    for n in sorted(parsed.names):
        if n not in declared:
            fail(where, f"{kind} {expr!r} uses the undeclared variable {n!r}")
    if kind == "assignment" and not parsed.assigned:
        fail(where, f"assignment {expr!r} assigns nothing")


def shape(passages):
    return {pid: (p["type"], tuple(p["targets"]), p["choices"], tuple(e for e in p["exprs"])) for pid, p in passages.items()}


# ---------------------------------------------------------------- series, statistics, localisation
def load_json(where, path):
    try:
        with open(path, encoding="utf-8") as f:
            return json.load(f)
    except Exception as e:  # noqa: BLE001
        fail(where, f"cannot read JSON: {e}")
        return None


def check_series(content):
    series = {}
    for lang, file in (("fr", "jsonSerieDescription_fr.json"), ("en", "jsonSerieDescription.json")):
        d = load_json(file, os.path.join(content, file))
        if d is None:
            continue
        series[lang] = d
        if not isinstance(d.get("id"), int):
            fail(file, "id must be an integer")
        if not d.get("description"):
            fail(file, "description is empty")
        if not (d.get("authors") and d["authors"][0].get("name")):
            fail(file, "the first author needs a name")
        seen_ids, ranks = set(), []
        for i, s in enumerate(d.get("seasons", [])):
            if s.get("number") != i:
                fail(file, f"season at index {i} has number {s.get('number')}; numbers must run 0, 1, 2...")
            if not s.get("episodes"):
                fail(file, f"season {s.get('id')} has no episodes")
            for ep in s.get("episodes", []):
                if ep.get("id") in seen_ids:
                    fail(file, f"episode id {ep.get('id')} used twice")
                seen_ids.add(ep.get("id"))
                ranks.append(ep.get("number"))
                if not ep.get("name"):
                    fail(file, f"episode {ep.get('id')} has no name")
        if len(set(ranks)) != len(ranks):
            fail(file, "episode ranks must be unique")
    if len(series) == 2:
        def skeleton(d):
            return [(s["id"], s["number"], [(e["id"], e["number"]) for e in s["episodes"]]) for s in d["seasons"]]
        if skeleton(series["fr"]) != skeleton(series["en"]):
            fail("series description", "the French and English copies list different seasons or episodes")
    return series.get("fr") or series.get("en")


def check_stats(content, number, passages):
    file = f"Choices/json/{number}.json"
    d = load_json(file, os.path.join(content, file))
    if d is None:
        return
    for pid, p in passages.items():
        if p["type"] != "choice":
            continue
        shares = d.get(pid)
        if not isinstance(shares, list) or len(shares) != p["choices"]:
            fail(file, f"{pid} needs one share per choice ({p['choices']})")
            continue
        if any(not isinstance(s, (int, float)) or not 0 <= s <= 1 for s in shares):
            fail(file, f"{pid} shares must be numbers from 0 to 1")
        elif abs(sum(shares) - 1) > 0.011:
            fail(file, f"{pid} shares add up to {sum(shares):.2f}, not 1")
    for pid in d:
        if pid not in passages or passages[pid]["type"] != "choice":
            fail(file, f"{pid} is not a choice passage of episode {number}")


def check_localisation(content):
    d = load_json("localisation.json", os.path.join(content, "localisation.json"))
    if d is None:
        return
    for lang in ("fr", "en"):
        for section, keys in LOCALISATION_KEYS.items():
            for k in keys:
                if not d.get(lang, {}).get(section, {}).get(k):
                    fail("localisation.json", f"{lang}/{section}/{k} is missing or empty")
    fr, en = d.get("fr", {}), d.get("en", {})
    for section in set(fr) | set(en):
        if set(fr.get(section, {})) != set(en.get(section, {})):
            fail("localisation.json", f"section {section!r} has different keys in French and English")


# ---------------------------------------------------------------- main
def main():
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "src", "Storyloom", "Content")
    series = check_series(content)
    check_localisation(content)
    if series is None:
        report()
        return
    carried = {}
    for season in series["seasons"]:
        for ep in season["episodes"]:
            number = ep["number"] + 1
            shapes = {}
            declared_globals = {}
            for suffix, lang in (("-zov", "fr"), ("-zov.en", "en")):
                name = f"E{number}{suffix}.xml"
                path = os.path.join(content, name)
                if not os.path.isfile(path):
                    fail(name, "missing episode file")
                    continue
                read = read_episode(path, content)
                if read is None:
                    continue
                decl, passages, first = read
                declared = dict(carried)
                declared.update(decl["global"])
                declared.update(decl["local"])
                declared_globals = decl["global"]
                check_graph(name, passages, first)
                check_texts(name, passages, declared, lang)
                shapes[lang] = (shape(passages), decl)
                if lang == "fr":
                    check_stats(content, number, passages)
            if len(shapes) == 2 and shapes["fr"] != shapes["en"]:
                fail(f"E{number}", "the French and English files differ in passages, targets, expressions or variables")
            carried.update(declared_globals)
    report()


def report():
    for p in problems:
        print(p)
    if problems:
        print(f"{len(problems)} problem(s)")
        sys.exit(1)
    print("content OK")


if __name__ == "__main__":
    main()
